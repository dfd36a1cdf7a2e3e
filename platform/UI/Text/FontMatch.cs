namespace Platform.UI;

/// <summary>
/// A font file a locator found, whether the face in it is bold and italic, and the families it answers to
/// (comma-separated; null when the locator doesn't say).
/// </summary>
public readonly record struct FontMatch(string filePath, bool bold, bool italic, string? families = null)
{
    /// <summary>Whether the face is of the family asked for; true when the locator named no families.</summary>
    public bool IsOfFamily(string family)
    {
        if (families is null) return true;
        foreach (var name in families.Split(','))
            if (string.Equals(name.Trim(), family, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
