namespace Platform.Localization;

/// <summary>A localized reference to a font material.</summary>
[Serializable]
public sealed class LocalizedMaterial : LocalizedAsset<Platform.Rendering.Material> { }
