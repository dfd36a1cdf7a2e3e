using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Localization;

namespace Kestrune.Common;

/// <summary>
/// Text lookups with a default, the current table entry, and the named variables translated texts interpolate.
/// No lookup fails: a missing or empty translation gives the default text.
/// </summary>
public static partial class LocalizationExtensions
{
    // Default texts already reported as unusable formats, per running game, so a text shown every second warns once.
    static readonly ConditionalWeakTable<GameLoop, HashSet<string>> s_reportedDefaults = [];

    /// <summary>The entry's text in the current locale; <paramref name="def"/> for an empty reference or no (or an empty) text.</summary>
    [return: NotNullIfNotNull(nameof(def))]
    public static string? GetLocalizedStringOrDefault(this LocalizedString? reference, string? def)
    {
        if (reference is null || reference.isEmpty) return def;
        var text = reference.GetLocalizedString();
        return string.IsNullOrEmpty(text) ? def : text;
    }

    /// <summary>
    /// The entry's text filled with <paramref name="args"/>; otherwise <paramref name="def"/> composite-formatted
    /// with them. A default that is not a usable format is returned as written, with one warning.
    /// </summary>
    [return: NotNullIfNotNull(nameof(def))]
    public static string? GetLocalizedStringOrDefault(this LocalizedString? reference, string? def, params object?[]? args)
    {
        args ??= [];
        if (reference is not null && !reference.isEmpty)
        {
            var text = reference.GetLocalizedString(args);
            if (!string.IsNullOrEmpty(text)) return text;
        }
        return def is null ? null : FormatDefault(def, args);
    }

    /// <summary>
    /// Entry <paramref name="key"/> of table <paramref name="table"/> in the current locale, with no format
    /// arguments; <paramref name="def"/> when there is no such entry or its text is empty.
    /// </summary>
    [return: NotNullIfNotNull(nameof(def))]
    public static string? GetLocalizedStringOrDefault(string table, string key, string? def)
    {
        var text = GameLoop.current?.localization.GetText(table, key);
        return string.IsNullOrEmpty(text) ? def : text;
    }

    /// <summary>The entry the reference resolves to in the current locale, else in the fallback locale; null when none.</summary>
    public static StringTableEntry? GetCurrentEntry(this LocalizedString? reference)
    {
        if (reference is null || reference.isEmpty || GameLoop.current is not { } loop) return null;
        var service = loop.localization;
        var table = service.GetTable(reference.table);
        if (table?.GetText(reference.entry) is { } text) return new StringTableEntry(reference.table, reference.entry, table.locale, text);
        // The current locale has the table but not this entry: the lookup falls back per entry.
        var fallback = service.GetRawText(reference.table, reference.entry);
        return fallback is null ? null : new StringTableEntry(reference.table, reference.entry, service.fallbackLocale, fallback);
    }

    static string FormatDefault(string def, object?[] args)
    {
        try
        {
            return string.Format(LocalizationService.culture, def, args);
        }
        catch (FormatException e)
        {
            // Designers write named placeholders ("{target}") that only a translation fills; show the text rather than fail.
            if (ReportOnce(def))
                Log.Warning($"Default text \"{def}\" cannot be formatted with {args.Length} argument(s) ({e.Message}); shown as written.");
            return def;
        }
    }

    static bool ReportOnce(string def)
    {
        if (GameLoop.current is not { } loop) return true;
        var reported = s_reportedDefaults.GetOrCreateValue(loop);
        return reported.Add(def);
    }
}
