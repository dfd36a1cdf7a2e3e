using Platform.Rendering;

namespace Platform.Hosting.Desktop;

/// <summary>
/// A texture uploaded by a <see cref="RaylibRenderBackend"/>, and which of its versions is on the GPU. Disposed when
/// its texture is destroyed, which frees the upload at once.
/// </summary>
internal sealed class RaylibTexture(RaylibRenderBackend owner, Texture texture) : IDisposable
{
    public RaylibRenderBackend owner { get; } = owner;

    /// <summary>The OpenGL texture, 0 while nothing could be uploaded.</summary>
    public uint id { get; set; }

    public int width { get; set; }

    public int height { get; set; }

    /// <summary>The sampling set on the GPU texture.</summary>
    public FilterMode filter { get; set; }

    public int uploadedVersion { get; set; }

    /// <summary>The frame of the last upload, so a texture goes up at most once a frame.</summary>
    public long uploadedFrame { get; set; } = -1;

    /// <summary>Set once a texture that can't be uploaded has been reported, so the log says it once.</summary>
    public bool reported { get; set; }

    public void Dispose() => owner.Unload(texture, this);
}
