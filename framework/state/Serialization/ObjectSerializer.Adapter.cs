namespace Kestrune.Common.Persistence;

public partial class ObjectSerializer
{
    /// <summary>Turns the state into bytes and back; the component beside the serializer that implements it is used.</summary>
    public interface Adapter
    {
        Args OnPrepare();

        byte[] Serialize(object obj, Args args);

        void Deserialize(object obj, byte[] data, int index, int length, Args args);
    }
}
