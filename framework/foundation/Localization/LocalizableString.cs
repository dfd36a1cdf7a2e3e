using Platform.Localization;

namespace Kestrune.Common;

/// <summary>
/// A designer's text with an optional table entry: reads as the entry's translation when there is one, else as
/// the default text. Config assets keep their names, titles and descriptions in it.
/// </summary>
/// <remarks>
/// A value type, but <see cref="localized"/> is a reference: copies share it, so a variable set through one copy
/// shows in all of them. A never-filled value has neither field; everything here reads that as "no entry".
/// </remarks>
[Serializable]
public struct LocalizableString
{
    /// <summary>The text shown when there is no translation (several lines allowed).</summary>
    public string? @default;

    /// <summary>The table entry; empty when the designer picked none.</summary>
    public LocalizedString? localized;

    public LocalizableString(string? text)
    {
        @default = text;
        localized = new LocalizedString();
    }

    public static implicit operator LocalizableString(string? text) => new(text);

    public static implicit operator string(LocalizableString value) => value.localizedString;

    /// <summary>The translation, or the default text when there is none.</summary>
    public readonly string localizedString => LocalizationExtensions.GetLocalizedStringOrDefault(localized, @default) ?? "";

    /// <summary>True only for a default text with no characters; the entry is not looked at, and no default is not empty.</summary>
    public readonly bool isEmpty => @default is { Length: 0 };

    /// <summary>The translation filled with these arguments, else the default text formatted with them.</summary>
    public readonly string GetLocalizedString(params object?[]? args) =>
        LocalizationExtensions.GetLocalizedStringOrDefault(localized, @default, args) ?? "";

    /// <summary>Sets the named variable of the entry, replacing one of that name.</summary>
    public void SetVariable(string name, LocalVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        variable.name = name;
        (localized ??= new LocalizedString()).SetVariable(variable);
    }

    public void SetArguments(object?[]? arguments) => (localized ??= new LocalizedString()).arguments = arguments;

    public void SetDefault(string? defaultVal) => @default = defaultVal;

    public override readonly string ToString() => localizedString;
}
