using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// An image: its size and, for textures filled at run time, its pixels on the CPU. <see cref="Apply"/> marks new
/// pixels, so a backend uploads them once, the next time the texture is drawn with.
/// </summary>
public class Texture : DataAsset
{
    /// <summary>Largest width or height given CPU pixels to paint into.</summary>
    public const int MaxPaintedSide = 4096;

    public int width;
    public int height;

    public TextureFormat format { get; private set; }

    /// <summary>Row-major pixels, row 0 first (the image's top row, as backends upload it); null for an image that lives only in the backend.</summary>
    public byte[]? pixels { get; private set; }

    /// <summary>Rises at every <see cref="Apply"/>; a backend compares it with what it uploaded last.</summary>
    public int version { get; private set; }

    /// <summary>The backend's upload of this texture, or null before the first use.</summary>
    public object? backendHandle { get; set; }

    /// <summary>A run-time texture of the given size and format, its pixels zeroed.</summary>
    public static Texture Create(int width, int height, TextureFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        var texture = new Texture();
        texture.width = width;
        texture.height = height;
        texture.format = format;
        texture.pixels = new byte[width * height * BytesPerPixel(format)];
        return texture;
    }

    /// <summary>
    /// Gives a texture that has a size but no pixels (one read from content) zeroed RGBA pixels to paint into; true
    /// when it has pixels now. A size of 0 or less, or over <see cref="MaxPaintedSide"/>, gets none.
    /// </summary>
    public bool EnsurePixels()
    {
        if (pixels is not null) return pixels.Length >= width * height * BytesPerPixel(format);
        if (width <= 0 || height <= 0 || width > MaxPaintedSide || height > MaxPaintedSide) return false;
        format = TextureFormat.RGBA32;
        pixels = new byte[width * height * 4];
        return true;
    }

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.R8 ? 1 : 4;

    /// <summary>
    /// Reads back what <paramref name="source"/> last had drawn into it, through the running host, into this
    /// texture's pixels (RGBA32, top row first; resized to the source when it differs), then applies them.
    /// </summary>
    public void ReadPixels(RenderTexture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.isReleased) throw new InvalidOperationException("Can't read back a released render texture.");
        Platform.Core.GameLoop.Require().offscreen.ReadPixels(source, this);
        Apply();
    }

    /// <summary>For a host's read-back: RGBA32 pixels of the given size to fill, reusing the current ones when they fit.</summary>
    public Span<byte> PrepareReadBack(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        if (pixels is null || format != TextureFormat.RGBA32 || this.width != width || this.height != height)
        {
            this.width = width;
            this.height = height;
            format = TextureFormat.RGBA32;
            pixels = new byte[width * height * 4];
        }
        return pixels;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;
}
