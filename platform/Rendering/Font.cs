using Platform.Assets;

namespace Platform.Rendering;

/// <summary>A typeface for text, found by family name through the system's fonts when drawn.</summary>
public class Font : DataAsset
{
    /// <summary>Font family, e.g. "DejaVu Sans"; empty means the built-in font.</summary>
    public string family = "";
}
