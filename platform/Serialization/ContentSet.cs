using Platform.Assets;

namespace Platform.Serialization;

/// <summary>Everything the content validator loaded, for its rules to check.</summary>
public sealed class ContentSet(string contentDirectory, AssetDatabase assets, IReadOnlyList<ContentDocument> scenes, IReadOnlyList<ContentDocument> templates)
{
    public string contentDirectory { get; } = contentDirectory;

    /// <summary>The loaded assets (a database of the validator's own, not the running loop's).</summary>
    public AssetDatabase assets { get; } = assets;

    public IReadOnlyList<ContentDocument> scenes { get; } = scenes;

    public IReadOnlyList<ContentDocument> templates { get; } = templates;

    /// <summary>The file an asset came from, for error messages.</summary>
    public string FileOf(DataAsset asset) => assets.FileOf(asset) ?? $"(asset {asset.name} made in code)";
}
