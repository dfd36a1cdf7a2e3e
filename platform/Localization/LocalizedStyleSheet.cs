namespace Platform.Localization;

/// <summary>A localized reference to a rich-text style sheet.</summary>
[Serializable]
public sealed class LocalizedStyleSheet : LocalizedAsset<Platform.Rendering.StyleSheet> { }
