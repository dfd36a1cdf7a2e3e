using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// How the elements after a tag are drawn and placed; unset values (null) leave the label's own. Parsing makes a
/// new one only where a tag changes something, so a long plain stretch shares one.
/// </summary>
public sealed record TextElementStyle
{
    public static readonly TextElementStyle plain = new();

    public bool bold { get; init; }
    public bool italic { get; init; }
    public Color? color { get; init; }
    public TextLength? size { get; init; }
    public bool subscript { get; init; }
    public bool smallCaps { get; init; }

    /// <summary>Degrees, counter-clockwise, each glyph or sprite is turned about its centre.</summary>
    public float rotation { get; init; }

    /// <summary>Added after every character (&lt;cspace&gt;).</summary>
    public TextLength? characterSpacing { get; init; }

    /// <summary>Every character's advance (&lt;mspace&gt;), its glyph centred in it.</summary>
    public TextLength? monoSpacing { get; init; }

    /// <summary>Where lines start that begin in this style, and where &lt;indent&gt; tabs to.</summary>
    public TextLength? indent { get; init; }

    public TextAlignment? alignment { get; init; }

    /// <summary>Baseline distance to the line before, for lines that begin in this style.</summary>
    public TextLength? lineHeight { get; init; }

    /// <summary>Index into <see cref="ParsedText.linkIds"/>; -1 outside links.</summary>
    public int link { get; init; } = -1;

    /// <summary>Inside &lt;nobr&gt;: the text is not broken across lines here.</summary>
    public bool noBreak { get; init; }
}
