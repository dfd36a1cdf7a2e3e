namespace Platform.UI;

/// <summary>
/// A bold or italic face made from the regular one when the typeface has none. Bold is drawn by thickening each
/// stroke, which widens every glyph by the same amount, so each advance grows by <see cref="BoldWidening"/>;
/// italic only slants the glyphs and keeps every metric.
/// </summary>
public sealed class SynthesisedFace : FontFace
{
    /// <summary>What emboldening adds to each advance, in em.</summary>
    public const float BoldWidening = 0.05f;

    readonly FontFace _source;
    readonly bool _bold;
    readonly bool _italic;

    public SynthesisedFace(FontFace source, bool bold, bool italic)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
        _bold = bold || source.emboldened;
        _italic = italic || source.slanted;
    }

    public override string name => $"{_source.name} ({(_bold ? "emboldened" : "")}{(_bold && _italic ? ", " : "")}{(_italic ? "slanted" : "")})";

    public override float ascent => _source.ascent;

    public override float descent => _source.descent;

    public override float lineGap => _source.lineGap;

    public override string? filePath => _source.filePath;

    public override bool emboldened => _bold;

    public override bool slanted => _italic;

    public override float Advance(int codePoint) =>
        _bold && !_source.emboldened ? _source.Advance(codePoint) + BoldWidening : _source.Advance(codePoint);

    public override bool HasGlyph(int codePoint) => _source.HasGlyph(codePoint);
}
