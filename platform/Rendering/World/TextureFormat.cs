namespace Platform.Rendering;

public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    RGBA32 = 0,

    /// <summary>One byte per pixel, read by shaders as the red channel.</summary>
    R8 = 1,
}
