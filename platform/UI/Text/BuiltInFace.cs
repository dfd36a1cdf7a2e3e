namespace Platform.UI;

/// <summary>
/// The face of the built-in font, used when a label names no typeface or its typeface can't be found or read:
/// a fixed table of advances for printable ASCII, and one em-box advance for everything else.
/// </summary>
public sealed class BuiltInFace : FontFace
{
    public static readonly BuiltInFace instance = new();

    /// <summary>What any character outside the table advances, in em.</summary>
    public const float OtherAdvance = 0.6f;

    // Advances of ' ' (32) to '~' (126), in thousandths of an em.
    static readonly short[] s_advances =
    [
        280, 300, 380, 620, 560, 840, 680, 220, 340, 340, 440, 600, 280, 360, 280, 340, // space to /
        560, 560, 560, 560, 560, 560, 560, 560, 560, 560,                               // 0 to 9
        300, 300, 600, 600, 600, 480, 900,                                              // : to @
        640, 620, 640, 680, 580, 540, 700, 700, 280, 300, 620, 520, 820,                // A to M
        720, 760, 580, 760, 640, 580, 560, 700, 620, 900, 620, 580, 600,                // N to Z
        340, 340, 340, 600, 500, 500,                                                   // [ to `
        540, 580, 500, 580, 540, 320, 580, 580, 260, 260, 520, 260, 880,                // a to m
        580, 560, 580, 580, 380, 480, 340, 580, 520, 760, 520, 520, 480,                // n to z
        400, 300, 400, 600,                                                             // { to ~
    ];

    BuiltInFace() { }

    public override string name => "the built-in font";

    public override float ascent => 0.78f;

    public override float descent => 0.22f;

    public override float lineGap => 0.1f;

    public override float Advance(int codePoint) =>
        codePoint is >= 32 and <= 126 ? s_advances[codePoint - 32] / 1000f : OtherAdvance;

    public override bool HasGlyph(int codePoint) => codePoint is >= 32 and <= 126;
}
