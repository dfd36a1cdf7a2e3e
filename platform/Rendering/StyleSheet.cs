using Platform.Assets;

namespace Platform.Rendering;

/// <summary>The named styles rich text can refer to.</summary>
public class StyleSheet : DataAsset
{
    public List<TextStyle> styles = [];

    public TextStyle? Find(string styleName) => styles.Find(s => s.name == styleName);
}
