using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// An off-screen surface a camera draws into (see <see cref="Camera.targetTexture"/>): its size, its depth buffer,
/// and how many samples smooth its edges. Surfaces have no multisampling: with 2 samples or more the surface is drawn
/// at twice the size on each axis and filtered down when read back. The host owns its pixels; <see cref="Release"/>
/// frees them. Short-lived surfaces come from <see cref="GetTemporary"/> and go back through <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture
{
    public const int MaxSide = 8192;

    static readonly PerLoop<RenderTexture?> s_active = new(static () => null);
    static readonly PerLoop<TemporaryRenderTextures> s_temporaries = new(static () => TemporaryRenderTextures.For(GameLoop.Require()));

    /// <param name="depth">Bits of depth asked for; 0 for none. The window's surfaces always have a depth buffer, which the world pass tests against.</param>
    public RenderTexture(int width, int height, int antiAliasing = 1, int depth = 0)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be 1 to {MaxSide} on each side.");
        if (antiAliasing is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(antiAliasing), $"Render texture samples {antiAliasing} must be 1 to 8.");
        if (depth < 0) throw new ArgumentOutOfRangeException(nameof(depth), $"Render texture depth {depth} must be 0 (none) or more.");
        this.width = width;
        this.height = height;
        this.antiAliasing = antiAliasing;
        this.depth = depth;
    }

    /// <summary>Bits of depth asked for; 0 for none.</summary>
    public int depth { get; }

    public bool hasDepth => depth > 0;

    /// <summary>Set while it is taken from the temporary surfaces and not yet given back.</summary>
    public bool isTemporary { get; internal set; }

    /// <summary>
    /// The surface read-backs without a source read from (<see cref="Texture.ReadPixels(Rect, int, int)"/>), or
    /// null; one per game loop. Setting a released surface throws.
    /// </summary>
    public static RenderTexture? active
    {
        get => s_active.valueOrDefault;
        set
        {
            if (value is { isReleased: true }) throw new InvalidOperationException("A released render texture can't be made active.");
            s_active.value = value;
        }
    }

    /// <summary>
    /// A surface of the given size for a short use, taken from those given back earlier when one matches (size,
    /// depth and samples) or made new; give it back with <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, int antiAliasing = 1) =>
        s_temporaries.value.Take(width, height, depth, antiAliasing);

    /// <summary>
    /// Gives back a surface from <see cref="GetTemporary"/>: it is kept for the next one of its shape, or freed when
    /// enough are kept. It stops being <see cref="active"/>. Giving back a surface that isn't out throws.
    /// </summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (ReferenceEquals(active, texture)) active = null;
        s_temporaries.value.Give(texture);
    }

    /// <summary>How many temporary surfaces are out now, and how many are kept for reuse.</summary>
    public static (int taken, int kept) temporaryCounts => s_temporaries.value.counts;

    public int width { get; }

    public int height { get; }

    /// <summary>Samples per pixel asked for, 1 to 8.</summary>
    public int antiAliasing { get; }

    /// <summary>How many surface pixels make one read-back pixel on each axis: 2 when smoothed, else 1.</summary>
    public int superSampling => antiAliasing >= 2 ? 2 : 1;

    /// <summary>The size the cameras actually draw at.</summary>
    public int surfaceWidth => width * superSampling;

    public int surfaceHeight => height * superSampling;

    /// <summary>The host's surface for it, made at first draw; disposed (when disposable) by <see cref="Release"/>.</summary>
    public object? backendHandle { get; set; }

    public bool isReleased { get; private set; }

    public void Release()
    {
        if (isReleased) return;
        isReleased = true;
        (backendHandle as IDisposable)?.Dispose();
        backendHandle = null;
    }

    /// <summary>
    /// Fills <paramref name="destination"/> (RGBA, <see cref="width"/> × <see cref="height"/>, top row first) from surface
    /// pixels (RGBA, <see cref="surfaceWidth"/> × <see cref="surfaceHeight"/>, top row first), averaging each block of
    /// super-samples.
    /// </summary>
    public void Resolve(ReadOnlySpan<byte> surface, Span<byte> destination)
    {
        int s = superSampling;
        int sw = surfaceWidth;
        if (surface.Length < sw * surfaceHeight * 4) throw new ArgumentException("The surface pixels are too few for its size.", nameof(surface));
        if (destination.Length < width * height * 4) throw new ArgumentException("The destination is too small.", nameof(destination));
        int samples = s * s;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        for (int c = 0; c < 4; c++)
        {
            int sum = 0;
            for (int dy = 0; dy < s; dy++)
            for (int dx = 0; dx < s; dx++)
                sum += surface[((y * s + dy) * sw + x * s + dx) * 4 + c];
            destination[(y * width + x) * 4 + c] = (byte)((sum + samples / 2) / samples);
        }
    }
}
