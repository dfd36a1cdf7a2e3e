namespace Platform.UI;

/// <summary>A font file a locator found, and whether the face in it is bold and italic.</summary>
public readonly record struct FontMatch(string filePath, bool bold, bool italic);
