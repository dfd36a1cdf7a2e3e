namespace Platform.UI;

/// <summary>
/// A face whose every character has the same advance: the test font, for layouts whose positions can be worked
/// out by hand (by default half an em wide, 0.8 em up and 0.2 em down, so lines sit one em apart).
/// </summary>
public sealed class FixedAdvanceFace(float advance = 0.5f, float ascent = 0.8f, float descent = 0.2f, float lineGap = 0f) : FontFace
{
    readonly float _advance = advance;
    readonly float _ascent = ascent;
    readonly float _descent = descent;
    readonly float _lineGap = lineGap;

    public override string name => $"fixed advance {_advance} em";

    public override float ascent => _ascent;

    public override float descent => _descent;

    public override float lineGap => _lineGap;

    public override float Advance(int codePoint) => _advance;

    public override bool HasGlyph(int codePoint) => true;
}
