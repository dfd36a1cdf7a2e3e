using Platform.Rendering;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Every role of a text-style asset names a style that a style sheet in content has (matched as style tags match,
/// ignoring case): a role left empty or misspelt would leave its texts unstyled, with only a log line to show.
/// </summary>
public sealed class TextStyleContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        var styles = content.assets.FindAll<StyleSheet>()
            .SelectMany(sheet => sheet.styles)
            .Select(style => style.name)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var textStyle in content.assets.FindAll<TextStyle>())
            foreach (var (field, style) in textStyle.roleStyles)
            {
                if (string.IsNullOrEmpty(style))
                    errors.Add(content.FileOf(textStyle), "/" + field, "text style: the role names no style");
                else if (!styles.Contains(style))
                    errors.Add(content.FileOf(textStyle), "/" + field, $"text style: no style sheet has a style \"{style}\"");
            }
    }
}
