namespace Kestrune.Common.Persistence;

public partial class ObjectSerializer
{
    /// <summary>Turns the state into bytes and back; the component beside the serializer that implements it is used.</summary>
    public interface Adapter
    {
        Args OnPrepare();

        byte[] Serialize(object obj, Args args);

        /// <summary>
        /// The state's bytes in the stored form <paramref name="encoding"/> gives them; an adapter that cannot encode
        /// as it writes encodes a copy.
        /// </summary>
        byte[] Serialize(object obj, Args args, ISaveJsonEncoding encoding)
        {
            var text = Serialize(obj, args);
            int header = encoding.headerLength;
            var bytes = new byte[header + text.Length];
            text.CopyTo(bytes, header);
            encoding.Encode(bytes.AsSpan(0, header), bytes.AsSpan(header));
            return bytes;
        }

        void Deserialize(object obj, byte[] data, int index, int length, Args args);
    }
}
