namespace Kestrune.UI;

/// <summary>Text helpers of the UI.</summary>
public static partial class Extensions
{
    /// <summary>The text inside a rich-text style tag of the named style; without a style, the text unchanged.</summary>
    public static string Style(this string text, string? style) => TextStyle.Style(text, style);
}
