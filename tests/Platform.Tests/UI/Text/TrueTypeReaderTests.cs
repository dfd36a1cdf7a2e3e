/*
 * Checks TrueTypeReader against fonts whose numbers are known beforehand. The sound cases read
 * what TestFontFile builds and compare advances and line metrics in parts of an em. The damaged
 * cases start from the same file, spoil one thing in it, often through Patch, and expect a
 * FontFormatException that names the file and the reason. One last test reads a real system font,
 * where it is installed, and checks its proportions more loosely.
 */
using System.Buffers.Binary;
using Platform.UI;

namespace Platform.Tests.UI.Text;

public sealed class TrueTypeReaderTests
{
    [Theory]
    [InlineData(true, true, 'A', 0.6f)]
    [InlineData(true, true, 'C', 0.8f)]
    [InlineData(true, true, 'x', 0.5f)]          // the full map is the one read, and it lacks 'x'
    [InlineData(true, true, 'Z', 0.5f)]          // unmapped: the missing box
    [InlineData(true, true, 0x1F600, 0.8f)]
    [InlineData(true, false, 'x', 0.8f)]         // format 4 alone, through its glyph-index array; past the last metric
    [InlineData(true, false, 0x1F600, 0.5f)]     // beyond the basic plane format 4 has nothing
    [InlineData(false, true, 'B', 0.7f)]
    public void AdvancesComeThroughTheCharacterMapAndTheMetrics(bool format4, bool format12, int codePoint, float advance)
    {
        var face = TrueTypeReader.Read(TestFontFile.Build(format4, format12), "test.ttf");

        // Advances come back divided by the 1000 units per em, so glyph 3 with 800 gives 0.8. The
        // descent is stored as -200 but is expected as a positive 0.2.
        Assert.Equal(advance, face.Advance(codePoint), 4);
        Assert.Equal(1000, face.unitsPerEm);
        Assert.Equal((0.8f, 0.2f, 0.1f), (face.ascent, face.descent, face.lineGap));
    }

    /// <summary>
    /// Each row has a name for the failure message, a function from the sound file to the spoilt
    /// one, and a piece of the expected reason. Rows that ignore their argument build a different
    /// file instead. The cut at 100 bytes keeps the whole directory, which ends at 92, but breaks
    /// off inside 'head', which would run to 146.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> damaged => new()
    {
        { "cut short", file => file[..100], "past the end of the file" },
        { "no character map", _ => TestFontFile.Build(leaveOut: "cmap"), "it has no 'cmap' table" },
        { "no metrics", _ => TestFontFile.Build(leaveOut: "hmtx"), "it has no 'hmtx' table" },
        { "no Unicode map", _ => TestFontFile.Build(format4: false, format12: false), "table 'cmap': it has no Unicode map" },
        { "a collection", file => [.. "ttcf"u8, .. file[4..]], "a font collection" },
        { "not a font", _ => "just some text, no font"u8.ToArray(), "no font file signature" },
        { "bad header", file => Patch(file, "head", 12, 0), "table 'head': the magic number is wrong" },
        { "no em size", file => Patch(file, "head", 18, 0), "table 'head': 0 units per em" },
        // The format 12 map sits 62 bytes into the character map: its group count at 74, its first group's end at 82.
        { "groups past the table", file => Patch(file, "cmap", 74, uint.MaxValue), "table 'cmap': it ends before byte" },
        { "a group over all of Unicode", file => Patch(file, "cmap", 82, 0x10FFFF), "table 'cmap': its groups span more than" },
    };

    [Theory]
    [MemberData(nameof(damaged))]
    public void ADamagedFileFailsNamingTheFileThePlaceAndTheReason(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        // Assert.Throws wants exactly this exception type, so an index or range error escaping
        // from the reader fails the test too.
        var error = Assert.Throws<FontFormatException>(() => TrueTypeReader.Read(spoil(TestFontFile.Build()), "spoilt.ttf"));

        Assert.StartsWith("spoilt.ttf: ", error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{damage}: {error.Message}");
    }

    [DejaVuFact]
    public void TheSystemsDejaVuSansReadsWithAWideMAndANarrowI()
    {
        var face = TrueTypeReader.Read(File.ReadAllBytes(DejaVuFactAttribute.Path), "DejaVuSans.ttf");

        // Compares two glyphs instead of fixing their widths, so the test needs no exact advances
        // from the installed font.
        Assert.True(face.Advance('M') > face.Advance('i'), $"M {face.Advance('M')} against i {face.Advance('i')}");
        Assert.True(face.HasGlyph('é') && face.HasGlyph('€'));
        Assert.InRange(face.lineHeight, 1f, 1.5f);
        Assert.Equal(2048, face.unitsPerEm);
    }

    // Writes a 32-bit value into a table of the file, found through the table directory.
    static byte[] Patch(byte[] file, string tag, int at, uint value)
    {
        // Works on a copy, so the caller's array stays as it was. A tag that isn't in the
        // directory gives back an unchanged copy.
        var copy = (byte[])file.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // A directory entry is 16 bytes: the tag at 0, a checksum at 4, the table's offset at
            // 8 and its length at 12.
            var record = copy.AsSpan(12 + i * 16);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) != tag) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            // Position 18 is the units per em of 'head', a 16-bit field; a 32-bit write there
            // would also overwrite the two bytes after it. The other positions patched are 32-bit
            // fields.
            if (at == 18) BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(offset + at), (ushort)value);
            else BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(offset + at), value);
        }
        return copy;
    }
}
