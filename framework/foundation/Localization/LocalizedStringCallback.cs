namespace Kestrune.Common;

/// <summary>Turns a text setter into a localization change handler.</summary>
public static class LocalizedStringCallback
{
    /// <summary>
    /// A handler that passes present, non-empty texts to <paramref name="setter"/> and ignores the rest, so a
    /// label keeps its previous text while a translation is missing or still loading.
    /// </summary>
    public static Action<string?> HandleFor(Action<string> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return text =>
        {
            if (!string.IsNullOrEmpty(text)) setter(text);
        };
    }
}
