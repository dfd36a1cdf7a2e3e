/*
 * Passes a texture's pixels to PngEncoder or JpegEncoder once Rgba has checked them, so both
 * extension methods refuse the same textures with the same exceptions.
 */
namespace Platform.Rendering;

/// <summary>Encodes a texture's pixels (RGBA32, top row first) as image files.</summary>
public static class ImageConversion
{
    public static byte[] EncodeToPNG(this Texture texture) => PngEncoder.Encode(Rgba(texture), texture.width, texture.height);

    /// <summary>
    /// The range of the quality is enforced by JpegEncoder.Encode, after the texture has been
    /// checked.
    /// </summary>
    public static byte[] EncodeToJPG(this Texture texture, int quality = JpegEncoder.DefaultQuality) =>
        JpegEncoder.Encode(Rgba(texture), texture.width, texture.height, quality);

    static ReadOnlySpan<byte> Rgba(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.format != TextureFormat.RGBA32 || texture.pixels is null)
            throw new InvalidOperationException($"Only RGBA32 textures with pixels can be encoded; {texture.name} is {texture.format}.");
        return texture.pixels;
    }
}
