using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// An image: its size and, for textures filled at run time, its pixels on the CPU. <see cref="Apply"/> marks new
/// pixels, so a backend uploads them once, the next time the texture is drawn with. Textures have no mipmaps.
/// Destroying one frees its pixels and the backend's upload.
/// </summary>
public class Texture : DataAsset
{
    /// <summary>Largest width or height given CPU pixels to paint into.</summary>
    public const int MaxPaintedSide = 4096;

    public int width;
    public int height;

    public TextureFormat format { get; private set; }

    /// <summary>How it is sampled when drawn.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;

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

    /// <summary>
    /// Copies a rectangle of the <see cref="RenderTexture.active"/> surface into this texture's pixels with its
    /// lower-left corner at (<paramref name="destinationX"/>, <paramref name="destinationY"/>). Both are in pixels
    /// from the bottom row up, as sprite rectangles are; the rows keep their order (a backend whose surfaces are
    /// stored bottom row first has turned them already). Call <see cref="Apply"/> afterwards to draw the new pixels.
    /// </summary>
    public void ReadPixels(Rect source, int destinationX, int destinationY)
    {
        var active = RenderTexture.active ?? throw new InvalidOperationException("No render texture is active to read pixels from.");
        if (active.isReleased) throw new InvalidOperationException("Can't read back a released render texture.");
        int x = (int)source.x, y = (int)source.y, w = (int)source.width, h = (int)source.height;
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > active.width || y + h > active.height)
            throw new ArgumentOutOfRangeException(nameof(source), $"Rectangle {source} is not inside the active {active.width}x{active.height} render texture.");
        if (destinationX < 0 || destinationY < 0 || destinationX + w > width || destinationY + h > height)
            throw new ArgumentOutOfRangeException(nameof(destinationX), $"A {w}x{h} block at ({destinationX}, {destinationY}) does not fit texture \"{name}\" ({width}x{height}).");
        if (!EnsurePixels() || format != TextureFormat.RGBA32)
            throw new InvalidOperationException($"Texture \"{name}\" has no RGBA32 pixels to read into.");
        var surface = new Texture();
        Platform.Core.GameLoop.Require().offscreen.ReadPixels(active, surface);
        var from = surface.pixels!;
        var to = pixels!;
        // Row r up from the rectangle's bottom sits (height - 1 - row) rows down in top-first storage, in both.
        for (int r = 0; r < h; r++)
        {
            int fromRow = active.height - 1 - (y + r);
            int toRow = height - 1 - (destinationY + r);
            Array.Copy(from, (fromRow * active.width + x) * 4, to, (toRow * width + destinationX) * 4, w * 4);
        }
    }

    /// <summary>Frees the pixels and the backend's upload (a backend handle that is disposable is disposed).</summary>
    protected override void OnDestroy()
    {
        (backendHandle as IDisposable)?.Dispose();
        backendHandle = null;
        pixels = null;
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
