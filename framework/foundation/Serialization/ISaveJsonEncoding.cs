namespace Kestrune.Common.Persistence;

/// <summary>
/// Turns a written save text into its stored form as it leaves the writer: a header of its own before the text, and
/// the text's bytes changed in place, so the stored copy is the only one made.
/// </summary>
public interface ISaveJsonEncoding
{
    int headerLength { get; }

    void Encode(Span<byte> header, Span<byte> text);
}
