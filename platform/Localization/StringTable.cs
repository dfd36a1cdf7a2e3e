namespace Platform.Localization;

/// <summary>One table of one locale: text entries, and entries naming an asset (a font, material or style sheet).</summary>
public sealed class StringTable(string name, string locale, IReadOnlyDictionary<string, string> entries, IReadOnlyDictionary<string, string> assets)
{
    public string name { get; } = name;
    public string locale { get; } = locale;
    public IReadOnlyDictionary<string, string> entries { get; } = entries;

    /// <summary>Entry key to asset name.</summary>
    public IReadOnlyDictionary<string, string> assets { get; } = assets;

    public string? GetText(string key) => entries.GetValueOrDefault(key);
}
