using System.Numerics;
using Platform.Rendering;

namespace Velmora.World;

/// <summary>
/// The fog mask in memory: one byte per pixel, 0 = fog, 255 = revealed. The renderer uploads it as "_fow_Mask"
/// and samples it at world (x, z) × <see cref="maskST"/>; anything outside reads as fog.
/// </summary>
public sealed class FogMask
{
    public const string MaskName = "_fow_Mask";
    public const string MaskSTName = "_fow_Mask_ST";

    public FogMask(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "mask size must be positive");
        this.width = width;
        this.height = height;
        texture = Texture.Create(width, height, TextureFormat.R8);
    }

    /// <summary>The texture the shaders sample; its pixels are this mask's pixels.</summary>
    public Texture texture { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>Row-major, row 0 at world z = 0.</summary>
    public byte[] pixels => texture.pixels!;

    /// <summary>Scale (x, y) and offset (z, w) from world (x, z) to mask coordinates in 0..1.</summary>
    public Vector4 maskST { get; set; }

    /// <summary>Counts uploads so the renderer (and tests) can tell when the content changed.</summary>
    public int version => texture.version;

    /// <summary>Marks the pixels changed, so the renderer uploads them once on its next draw.</summary>
    public void MarkUploaded() => texture.Apply();

    /// <summary>Mask value (0..1) at a world position; outside the mask reads as fog.</summary>
    public float Sample(float worldX, float worldZ)
    {
        var u = worldX * maskST.X + maskST.Z;
        var v = worldZ * maskST.Y + maskST.W;
        if (!(u >= 0f && u < 1f && v >= 0f && v < 1f)) return 0f;
        var px = (int)(u * width);
        var py = (int)(v * height);
        return pixels[py * width + px] / 255f;
    }
}
