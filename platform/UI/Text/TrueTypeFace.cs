namespace Platform.UI;

/// <summary>
/// A face read from a TrueType or OpenType file by <see cref="TrueTypeReader"/>: its em size, vertical metrics,
/// advances per glyph and the character map. Advances of the first 256 characters are kept ready, since most
/// text is made of them.
/// </summary>
public sealed class TrueTypeFace : FontFace
{
    readonly string _name;
    readonly string? _filePath;
    readonly ushort[] _advances;
    readonly Dictionary<int, ushort> _glyphs;
    readonly float[] _latin = new float[256];
    readonly float _ascent;
    readonly float _descent;
    readonly float _lineGap;

    internal TrueTypeFace(string name, string? filePath, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, Dictionary<int, ushort> glyphs)
    {
        _name = name;
        _filePath = filePath;
        this.unitsPerEm = unitsPerEm;
        _advances = advances;
        _glyphs = glyphs;
        _ascent = ascender / (float)unitsPerEm;
        _descent = -descender / (float)unitsPerEm;
        _lineGap = lineGap / (float)unitsPerEm;
        for (int c = 0; c < _latin.Length; c++) _latin[c] = AdvanceOfGlyph(GlyphOf(c));
    }

    /// <summary>Font units per em, as the file's header gives them.</summary>
    public int unitsPerEm { get; }

    /// <summary>How many characters the character map names.</summary>
    public int mappedCharacters => _glyphs.Count;

    public override string name => _name;

    public override string? filePath => _filePath;

    public override float ascent => _ascent;

    public override float descent => _descent;

    public override float lineGap => _lineGap;

    public override float Advance(int codePoint) =>
        (uint)codePoint < (uint)_latin.Length ? _latin[codePoint] : AdvanceOfGlyph(GlyphOf(codePoint));

    public override bool HasGlyph(int codePoint) => GlyphOf(codePoint) != 0;

    /// <summary>The glyph the character map gives the character; 0, the missing-glyph box, when none.</summary>
    public int GlyphOf(int codePoint) => _glyphs.GetValueOrDefault(codePoint);

    // Glyphs past the last full metric share its advance, as the horizontal metrics table defines.
    float AdvanceOfGlyph(int glyph) => _advances[Math.Min(glyph, _advances.Length - 1)] / (float)unitsPerEm;
}
