using System.Globalization;

namespace Kestrune.UI;

/// <summary>Text helpers of the UI.</summary>
public static partial class Extensions
{
    /// <summary>The text inside a rich-text style tag of the named style.</summary>
    public static string Style(this string text, string style) =>
        string.Format(CultureInfo.InvariantCulture, "<style={0}>{1}</style>", style, text);
}
