using System.Globalization;
using System.Text.Json;
using Platform.Core;
using Platform.Serialization;

namespace Platform.Localization;

/// <summary>
/// Every string table of the content, by locale and name, read once at start; the current and fallback locales;
/// lookups that never build a path from a table name.
/// </summary>
public sealed class LocalizationService
{
    public const string DefaultLocale = "en";

    readonly Dictionary<(string locale, string table), StringTable> _tables = [];
    readonly List<string> _locales = [];
    readonly HashSet<string> _reported = [];
    string _currentLocale = DefaultLocale;

    public string currentLocale
    {
        get => _currentLocale;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (value == _currentLocale) return;
            if (!_locales.Contains(value)) Log.Warning($"No localization tables for locale {value}; texts fall back to {fallbackLocale}.");
            _currentLocale = value;
            localeChanged?.Invoke();
        }
    }

    public string fallbackLocale { get; set; } = DefaultLocale;

    public IReadOnlyList<string> availableLocales => _locales;

    public bool isInitialized { get; private set; }

    /// <summary>Raised after the current locale changed: every subscribed localized text re-delivers itself.</summary>
    public event Action? localeChanged;

    /// <summary>The culture numbers are formatted in: the process culture, as a device's would be.</summary>
    public static CultureInfo culture => CultureInfo.CurrentCulture;

    /// <summary>Reads every localization/&lt;locale&gt;/&lt;table&gt;.json: { "entries": { key: text }, "assets": { key: asset name } }.</summary>
    public void LoadAll(string directory, ContentErrors errors)
    {
        _tables.Clear();
        _locales.Clear();
        if (Directory.Exists(directory))
        {
            foreach (var localeDirectory in Directory.GetDirectories(directory).Order(StringComparer.Ordinal))
            {
                var locale = Path.GetFileName(localeDirectory);
                _locales.Add(locale);
                foreach (var file in Directory.GetFiles(localeDirectory, "*.json").Order(StringComparer.Ordinal))
                {
                    // Errors name the file as the content folder sees it: localization/<locale>/<table>.json.
                    var label = Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(directory))!, file).Replace('\\', '/');
                    if (Read(file, label, locale, errors) is { } table) _tables[(locale, table.name)] = table;
                }
            }
        }
        isInitialized = true;
    }

    static StringTable? Read(string path, string file, string locale, ContentErrors errors)
    {
        using var document = ContentJson.ParseFile(path, file, errors);
        if (document is null) return null;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, "", "a localization table is an object with \"entries\" (and optionally \"assets\")");
            return null;
        }
        var entries = ReadMap(root, "entries", file, errors);
        var assets = ReadMap(root, "assets", file, errors);
        foreach (var property in root.EnumerateObject())
            if (property.Name is not ("entries" or "assets"))
                errors.Add(file, "/" + property.Name, "unknown key in a localization table");
        return new StringTable(Path.GetFileNameWithoutExtension(path), locale, entries, assets);
    }

    static Dictionary<string, string> ReadMap(JsonElement root, string key, string file, ContentErrors errors)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty(key, out var element)) return map;
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, "/" + key, "must be an object of texts");
            return map;
        }
        foreach (var entry in element.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String) map[entry.Name] = entry.Value.GetString()!;
            else errors.Add(file, $"/{key}/{entry.Name}", "must be a text");
        }
        return map;
    }

    /// <summary>The table in the current locale, else in the fallback locale; null when neither has it.</summary>
    public StringTable? GetTable(string tableName) =>
        _tables.GetValueOrDefault((_currentLocale, tableName)) ?? _tables.GetValueOrDefault((fallbackLocale, tableName));

    /// <summary>The raw text of an entry (current locale, then fallback), or null.</summary>
    public string? GetRawText(string tableName, string key) =>
        _tables.GetValueOrDefault((_currentLocale, tableName))?.GetText(key)
        ?? _tables.GetValueOrDefault((fallbackLocale, tableName))?.GetText(key);

    /// <summary>The entry's text with its placeholders filled; null when there is no such entry.</summary>
    public string? GetText(string tableName, string key, IReadOnlyList<LocalVariable>? variables = null, IReadOnlyList<object?>? arguments = null)
    {
        var raw = GetRawText(tableName, key);
        if (raw is null) return null;
        var text = TextFormatter.Format(raw, variables, arguments, culture, out var problem);
        if (problem is not null && _reported.Add($"{_currentLocale}/{tableName}/{key}"))
            Log.Warning($"Localization entry {tableName}/{key} ({_currentLocale}): {problem}; left as written.");
        return text;
    }

    /// <summary>The asset name an asset entry holds (current locale, then fallback), or null.</summary>
    public string? GetAssetName(string tableName, string key) =>
        _tables.GetValueOrDefault((_currentLocale, tableName))?.assets.GetValueOrDefault(key)
        ?? _tables.GetValueOrDefault((fallbackLocale, tableName))?.assets.GetValueOrDefault(key);
}
