namespace Platform.UI;

/// <summary>The unit of a length in a rich-text tag.</summary>
public enum TextUnit
{
    /// <summary>Units of the label (window pixels on an overlay canvas); a bare number.</summary>
    Pixels = 0,

    /// <summary>Times the font size in effect.</summary>
    Em = 1,

    /// <summary>Hundredths of what the tag measures against (the label's font size, the rect's width, the line height).</summary>
    Percent = 2,
}
