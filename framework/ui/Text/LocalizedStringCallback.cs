namespace Kestrune.UI;

/// <summary>Change handlers for localized strings.</summary>
public static class LocalizedStringCallback
{
    /// <summary>
    /// A handler that passes a new text to <paramref name="setter"/>, skipping empty ones: a table still loading
    /// answers with an empty text first, which would blank a label that already shows a default.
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
