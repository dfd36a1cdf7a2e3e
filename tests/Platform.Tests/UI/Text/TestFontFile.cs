/*
 * Assembles a TrueType file byte by byte, so that the numbers a reader should get from it can be
 * worked out by hand. Build gathers the tables, drops those the caller names, then writes the
 * directory and the bodies behind it. Cmap repeats that pattern on a smaller scale, with its own
 * directory in front of what Format4 and Format12 return. TrueTypeReaderTests patches fixed byte
 * positions in the result, so a change to the layout here has to be carried over there.
 */
using System.Buffers.Binary;

namespace Platform.Tests.UI.Text;

/// <summary>
/// Writes a small font file with just the tables a metrics reader needs, 1000 units per em: glyph 0 (the missing
/// box) advances 500, 'A' 'B' 'C' are glyphs 1 to 3 (600, 700, 800), 'x' is glyph 4 through a glyph-index array,
/// U+1F600 is glyph 5 (format 12 only); glyphs 4 and 5 have no metric of their own and take the last, 800.
/// </summary>
internal static class TestFontFile
{
    /// <summary>
    /// With both formats off, the file still has a 'cmap' table, but one without subtables; naming
    /// "cmap" in leaveOut drops the table itself. A tag that matches no table changes nothing.
    /// </summary>
    public static byte[] Build(bool format4 = true, bool format12 = true, params string[] leaveOut)
    {
        var tables = new List<(string tag, byte[] data)>
        {
            ("head", Head()),
            ("hhea", Hhea()),
            ("maxp", [0, 0, 0x50, 0, 0, 6]),
            ("hmtx", Hmtx()),
            ("cmap", Cmap(format4, format12)),
        };
        tables.RemoveAll(t => leaveOut.Contains(t.tag));
        // Worked out after the removal, because each remaining table takes a 16-byte directory
        // entry behind the 12-byte header: five tables put the first body at 92.
        int offset = 12 + tables.Count * 16;
        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(tables.Count));
        file.AddRange(new byte[6]);
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(tag.Select(c => (byte)c));
            file.AddRange(U32(0));
            // The body is padded to a multiple of four after each table, so this offset falls on a
            // four-byte boundary. The length written next leaves the padding out: 54 for 'head',
            // which fills 56.
            file.AddRange(U32((uint)(offset + body.Count)));
            file.AddRange(U32((uint)data.Length));
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        file.AddRange(body);
        return [.. file];
    }

    static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        return head;
    }

    static byte[] Hhea()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), 100);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 4);
        return hhea;
    }

    /// <summary>
    /// Four pairs of advance and side bearing, then two bare side bearings for glyphs 4 and 5. The
    /// number of pairs must match the 4 that Hhea writes at byte 34.
    /// </summary>
    static byte[] Hmtx() =>
        [.. U16(500), 0, 0, .. U16(600), 0, 0, .. U16(700), 0, 0, .. U16(800), 0, 0, 0, 0, 0, 0];

    static byte[] Cmap(bool format4, bool format12)
    {
        var subtables = new List<(int platform, int encoding, byte[] data)>();
        if (format4) subtables.Add((3, 1, Format4()));
        if (format12) subtables.Add((3, 10, Format12()));
        var cmap = new List<byte>();
        cmap.AddRange(U16(0));
        cmap.AddRange(U16(subtables.Count));
        // Subtable offsets count from the start of 'cmap': with both formats the first is at 4 + 2
        // * 8 = 20, and the 42 bytes of format 4 put format 12 at 62.
        int offset = 4 + subtables.Count * 8;
        var body = new List<byte>();
        foreach (var (platform, encoding, data) in subtables)
        {
            cmap.AddRange(U16(platform));
            cmap.AddRange(U16(encoding));
            cmap.AddRange(U32((uint)(offset + body.Count)));
            body.AddRange(data);
        }
        cmap.AddRange(body);
        return [.. cmap];
    }

    // Segments: 'A'-'C' by delta, 'x' through the glyph-index array, and the closing 0xFFFF.
    static byte[] Format4()
    {
        int[] ends = ['C', 'x', 0xFFFF], starts = ['A', 'x', 0xFFFF], deltas = [1 - 'A', 0, 1], rangeOffsets = [0, 4, 0];
        var data = new List<byte>();
        data.AddRange(U16(4));
        data.AddRange(U16(0)); // length, unread
        data.AddRange(U16(0));
        data.AddRange(U16(ends.Length * 2));
        data.AddRange(new byte[6]);
        foreach (var e in ends) data.AddRange(U16(e));
        data.AddRange(U16(0));
        foreach (var s in starts) data.AddRange(U16(s));
        // The glyph is code plus delta modulo 65536: 'A' is 65 + 0xFFC0, which wraps to 1, and
        // 0xFFFF + 1 wraps to 0, the missing box.
        foreach (var d in deltas) data.AddRange(U16(d & 0xFFFF));
        // A range offset counts bytes from its own position: 4 from the second entry passes that
        // entry and the third, and lands on the glyph written next.
        foreach (var r in rangeOffsets) data.AddRange(U16(r));
        data.AddRange(U16(4)); // glyph of 'x'
        return [.. data];
    }

    static byte[] Format12()
    {
        (uint start, uint end, uint glyph)[] groups = [('A', 'C', 1), (0x1F600, 0x1F600, 5)];
        var data = new List<byte>();
        data.AddRange(U16(12));
        data.AddRange(U16(0));
        data.AddRange(U32(0));
        data.AddRange(U32(0));
        data.AddRange(U32((uint)groups.Length));
        // The glyph belongs to the group's first code and rises with it, so 'B' is 1 + 1 = 2. No
        // group covers 'x', and the reader tests depend on that gap.
        foreach (var (start, end, glyph) in groups)
        {
            data.AddRange(U32(start));
            data.AddRange(U32(end));
            data.AddRange(U32(glyph));
        }
        return [.. data];
    }

    static byte[] U16(int value) => [(byte)(value >> 8), (byte)value];

    static byte[] U32(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
