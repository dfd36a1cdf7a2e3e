using System.Globalization;
using Platform.Core;

namespace Velmora.Util;

/// <summary>Format helper for texts that are their own key: no table is looked up.</summary>
public static class Localization
{
    /// <summary>
    /// The key used as a format text with <paramref name="parameters"/> filled in; without parameters the key
    /// itself. Without a key: a warning and null.
    /// </summary>
    /// <exception cref="FormatException">The key is not a valid format text for the parameters.</exception>
    public static string? Translate(string? key, params object?[] parameters)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("No localization for term: ");
            return null;
        }
        return parameters is null || parameters.Length == 0 ? key : string.Format(CultureInfo.CurrentCulture, key, parameters);
    }
}
