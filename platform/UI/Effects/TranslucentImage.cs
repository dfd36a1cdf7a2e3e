using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A backdrop: an image, tinted and translucent, over a blurred copy of what lies behind it made by its
/// <see cref="source"/>. Until a source makes pictures it draws as the tinted image alone, which still dims and
/// softens what it covers.
/// </summary>
public class TranslucentImage : Image
{
    /// <summary>The blur source whose picture shows through; none: the tint alone.</summary>
    public BlurSource? source;

    public TranslucentImage() => color = new Color(255, 255, 255, 192);
}
