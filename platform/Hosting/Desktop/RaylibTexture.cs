namespace Platform.Hosting.Desktop;

/// <summary>A texture uploaded by a <see cref="RaylibRenderBackend"/>, and which of its versions is on the GPU.</summary>
internal sealed class RaylibTexture
{
    public RaylibTexture(RaylibRenderBackend owner) => this.owner = owner;

    public RaylibRenderBackend owner { get; }

    /// <summary>The OpenGL texture, 0 while nothing could be uploaded.</summary>
    public uint id { get; set; }

    public int width { get; set; }

    public int height { get; set; }

    public int uploadedVersion { get; set; }

    /// <summary>The frame of the last upload, so a texture goes up at most once a frame.</summary>
    public long uploadedFrame { get; set; } = -1;

    /// <summary>Set once a texture that can't be uploaded has been reported, so the log says it once.</summary>
    public bool reported { get; set; }
}
