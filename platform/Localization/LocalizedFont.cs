namespace Platform.Localization;

/// <summary>A localized reference to a font.</summary>
[Serializable]
public sealed class LocalizedFont : LocalizedAsset<Platform.Rendering.Font> { }
