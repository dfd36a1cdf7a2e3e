using Platform.Core;

namespace Platform.Localization;

/// <summary>The running game's localization service.</summary>
public static class Localization
{
    static LocalizationService service => GameLoop.current?.localization
        ?? throw new InvalidOperationException("No game loop is running, so there is no localization.");

    public static string currentLocale
    {
        get => service.currentLocale;
        set => service.currentLocale = value;
    }

    public static IReadOnlyList<string> availableLocales => service.availableLocales;

    public static bool isInitialized => GameLoop.current?.localization.isInitialized ?? false;

    /// <summary>The entry's filled text, or null when the table has no such entry in the current or fallback locale.</summary>
    public static string? GetText(string table, string key, IReadOnlyList<object?>? arguments = null) =>
        service.GetText(table, key, null, arguments);
}
