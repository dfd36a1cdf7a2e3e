using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// The effects drawn over the 3D pass, as an asset. Only the settings are kept so far: nothing draws them yet, but
/// what quality switches off is read back from here.
/// </summary>
public sealed class PostProcessProfile : DataAsset
{
    /// <summary>The glow around bright pixels; null when the profile has none.</summary>
    public Bloom? bloom;
}
