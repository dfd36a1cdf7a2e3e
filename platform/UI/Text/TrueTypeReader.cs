/*
 * Turns the bytes of one font file into a TrueTypeFace, front to back. Read checks the signature,
 * walks the table directory and cuts out the tables it needs, then takes the vertical metrics, the
 * advances and finally the character map from them. Every read goes through the nested Bytes view,
 * which carries the source and the table's name, so a failed bounds check becomes a
 * FontFormatException saying where it happened. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Platform.UI;

/// <summary>
/// Reads the metrics of a TrueType or OpenType font file: the header (units per em), the horizontal header
/// (ascender, descender, line gap, metric count), the horizontal metrics (advance per glyph) and the character map
/// (format 4 for the basic plane, format 12 for all of Unicode). Outlines are left to whoever draws. Every read is
/// bounds-checked, so a cut or damaged file fails with one message naming the file, the table and the reason.
/// </summary>
public static class TrueTypeReader
{
    const uint TrueTypeVersion = 0x00010000;
    const uint AppleTrueType = 0x74727565;   // "true"
    const uint OpenTypeOutlines = 0x4F54544F; // "OTTO"
    const uint Collection = 0x74746366;       // "ttcf"
    const uint HeadMagic = 0x5F0F3CF5;
    /// <summary>
    /// Bounds the characters walked, not the entries stored: characters covered by two overlapping
    /// ranges count twice.
    /// </summary>
    const int MaxMappedCharacters = 300_000;

    /// <summary>Reads the face in <paramref name="data"/>; <paramref name="source"/> names it in errors and logs.</summary>
    /// <exception cref="FontFormatException">The data is no readable font.</exception>
    public static TrueTypeFace Read(ReadOnlySpan<byte> data, string source, string? filePath = null)
    {
        var file = new Bytes(data, source, "table directory");
        uint version = file.U32(0);
        if (version == Collection) throw file.Fail("a font collection holds several faces; name one face's file");
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeOutlines)) throw file.Fail($"0x{version:X8} is no font file signature");
        int tableCount = file.U16(4);

        // A default Bytes has a null source and so reads as not present, which is how a table
        // missing from the directory is told apart below.
        Bytes head = default, hhea = default, hmtx = default, cmap = default, maxp = default;
        for (int i = 0; i < tableCount; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the second starts at byte 28. The
            // checksum at +4 is not read.
            int record = 12 + i * 16;
            uint tag = file.U32(record);
            // Held to int.MaxValue so the checked cast can't throw OverflowException; Table's
            // range check then rejects the value with a message naming the table.
            int offset = checked((int)Math.Min(file.U32(record + 8), int.MaxValue));
            int length = checked((int)Math.Min(file.U32(record + 12), int.MaxValue));
            var name = TagName(tag);
            // Tables with other tags are passed over without a range check, and if a tag comes
            // twice the later record wins.
            switch (name)
            {
                case "head": head = file.Table(name, offset, length); break;
                case "hhea": hhea = file.Table(name, offset, length); break;
                case "hmtx": hmtx = file.Table(name, offset, length); break;
                case "cmap": cmap = file.Table(name, offset, length); break;
                case "maxp": maxp = file.Table(name, offset, length); break;
            }
        }
        Require(file, head, "head");
        Require(file, hhea, "hhea");
        Require(file, hmtx, "hmtx");
        Require(file, cmap, "cmap");

        if (head.U32(12) != HeadMagic) throw head.Fail("the magic number is wrong");
        int unitsPerEm = head.U16(18);
        if (unitsPerEm is < 16 or > 16384) throw head.Fail($"{unitsPerEm} units per em is outside 16 to 16384");

        int ascender = hhea.I16(4), descender = hhea.I16(6), lineGap = hhea.I16(8);
        int metricCount = hhea.U16(34);
        if (metricCount == 0) throw hhea.Fail("it gives no horizontal metrics");
        // maxp is optional here: without it the metric count stands in for the glyph count.
        int glyphCount = maxp.present ? maxp.U16(4) : metricCount;

        // Each full metric is 4 bytes, the advance first, hence g * 4. With 3 metrics and 10
        // glyphs the array has 3 entries, and TrueTypeFace gives glyph 7 the last one. It has at
        // least one entry because the face indexes Length - 1.
        var advances = new ushort[Math.Max(1, Math.Min(metricCount, Math.Max(glyphCount, 1)))];
        for (int g = 0; g < advances.Length; g++) advances[g] = (ushort)hmtx.U16(g * 4);

        var glyphs = ReadCharacterMap(cmap);
        return new TrueTypeFace(source, filePath, unitsPerEm, ascender, descender, lineGap, advances, glyphs);
    }

    static void Require(Bytes file, Bytes table, string name)
    {
        if (!table.present) throw file.Fail($"it has no '{name}' table");
    }

    static Dictionary<int, ushort> ReadCharacterMap(Bytes cmap)
    {
        int count = cmap.U16(2);
        int best = -1, bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + i * 8;
            int platform = cmap.U16(record), encoding = cmap.U16(record + 2);
            int offset = checked((int)Math.Min(cmap.U32(record + 4), int.MaxValue));
            // Offsets count from the start of cmap. The format is read for every record, so one
            // bad offset fails the font even if another map is usable.
            int format = cmap.U16(offset);
            int score = (platform, encoding, format) switch
            {
                (0, _, 12) or (3, 10, 12) => 4,
                (0, _, 4) or (3, 1, 4) => 3,
                (3, 0, 4) => 1, // a symbol font's map: better than none
                _ => 0,
            };
            // Strictly greater: a score of 0 is never chosen, and of equal maps the first listed
            // stays.
            if (score > bestScore) (best, bestScore) = (offset, score);
        }
        if (best < 0) throw cmap.Fail("it has no Unicode map of format 4 or 12");
        var map = new Dictionary<int, ushort>();
        if (cmap.U16(best) == 12) ReadFormat12(cmap, best, map);
        else ReadFormat4(cmap, best, map);
        return map;
    }

    static void ReadFormat4(Bytes cmap, int at, Dictionary<int, ushort> map)
    {
        int segments = cmap.U16(at + 6) / 2;
        long walked = 0;
        // Four parallel arrays follow the 14-byte header, with 2 padding bytes after the first.
        // For 3 segments and at = 0 they start at 14, 22, 28 and 34.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = cmap.U16(ends + s * 2), start = cmap.U16(starts + s * 2);
            int delta = cmap.I16(deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = cmap.U16(rangeOffsetAt);
            if (start > end) throw cmap.Fail($"segment {s} starts at {start} after its end {end}");
            // Segments may overlap; bound the walk so a crafted map can't make it run for minutes.
            walked += end - start + 1;
            if (walked > MaxMappedCharacters) throw cmap.Fail($"its segments span more than {MaxMappedCharacters} characters");
            // 0xFFFF is left out, as the closing segment holds it only as an end mark.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A non-zero range offset counts bytes from its own position in the array: with
                // offset 4, the third character of the segment is read at rangeOffsetAt + 8.
                int glyph = rangeOffset == 0 ? c + delta : cmap.U16(rangeOffsetAt + rangeOffset + (c - start) * 2);
                // A 0 from the glyph array means no glyph, so the delta must not turn it into one.
                if (rangeOffset != 0 && glyph != 0) glyph += delta;
                // Glyph numbers wrap at 65536: character 5 with delta -10 gives -5, which becomes
                // 65531.
                glyph &= 0xFFFF;
                // The first segment to map a character wins. Glyph 0 is not stored, since GlyphOf
                // answers 0 for absent characters anyway.
                if (glyph != 0) map.TryAdd(c, (ushort)glyph);
            }
        }
    }

    static void ReadFormat12(Bytes cmap, int at, Dictionary<int, ushort> map)
    {
        long groups = cmap.U32(at + 12);
        long walked = 0;
        for (long g = 0; g < groups; g++)
        {
            // Worked out in long and clamped, so an oversized group count ends in a failed bounds
            // check, not in a wrapped offset.
            int group = (int)Math.Min(at + 16 + g * 12, int.MaxValue);
            long start = cmap.U32(group), end = cmap.U32(group + 4), glyph = cmap.U32(group + 8);
            if (start > end || end > 0x10FFFF) throw cmap.Fail($"group {g} spans {start} to {end}, outside Unicode");
            walked += end - start + 1;
            if (walked > MaxMappedCharacters) throw cmap.Fail($"its groups span more than {MaxMappedCharacters} characters");
            // The glyph climbs with the character: a group from 65 with glyph 36 maps 67 to 38.
            // Numbers that don't fit a ushort are skipped.
            for (long c = start; c <= end; c++, glyph++)
                if (glyph is > 0 and <= 0xFFFF) map.TryAdd((int)c, (ushort)glyph);
        }
    }

    /// <summary>
    /// Takes the high byte first, so 0x68656164 gives "head".
    /// </summary>
    static string TagName(uint tag) =>
        string.Create(4, tag, (chars, t) =>
        {
            for (int i = 0; i < 4; i++) chars[i] = (char)((t >> (24 - 8 * i)) & 0xFF);
        });

    // A table's bytes, or the whole file's: big-endian reads that fail with the table's name instead of running off.
    readonly ref struct Bytes(ReadOnlySpan<byte> data, string source, string place)
    {
        readonly ReadOnlySpan<byte> _data = data;
        readonly string _source = source;
        readonly string _place = place;

        /// <summary>
        /// True for a table of length 0 too; its first read then fails.
        /// </summary>
        public bool present => _source is not null;

        public Bytes Table(string name, int offset, int length)
        {
            // Summed as long, since two values near int.MaxValue would wrap negative and pass.
            if (offset < 0 || length < 0 || (long)offset + length > _data.Length)
                throw new FontFormatException($"{_source}: table '{name}': it lies past the end of the file ({offset} + {length} > {_data.Length} bytes)");
            return new Bytes(_data.Slice(offset, length), _source, $"table '{name}'");
        }

        public int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Span(at, 2));

        public int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(Span(at, 2));

        public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Span(at, 4));

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there.
        /// </summary>
        public FontFormatException Fail(string reason) => new($"{_source}: {_place}: {reason}");

        ReadOnlySpan<byte> Span(int at, int size)
        {
            if (at < 0 || (long)at + size > _data.Length) throw Fail($"it ends before byte {at + size} ({_data.Length} bytes)");
            return _data.Slice(at, size);
        }
    }
}
