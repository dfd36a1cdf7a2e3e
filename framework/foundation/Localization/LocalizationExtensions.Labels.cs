using Platform.Localization;
using Platform.UI;

namespace Kestrune.Common;

// Variables of a label's text, set on the entry of its RichTextLocalizer. Only the int InsertVariable,
// InsertVariables and GetVariable accept a label without one.
public static partial class LocalizationExtensions
{
    public static void InsertString(this TextLabel text, string name, string value) =>
        SetString(RequireLocalizer(text, name).localizedString, name, value);

    public static void InsertVariable(this TextLabel text, string name, string value) =>
        SetString(RequireLocalizer(text, name).localizedString, name, value);

    /// <summary>Sets an integer variable; does nothing when the label has no localizer.</summary>
    public static void InsertVariable(this TextLabel text, string name, int value)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.GetComponent<RichTextLocalizer>() is { } localizer) SetInt(localizer.localizedString, name, value);
    }

    public static void InsertVariable(this TextLabel text, string name, bool value) =>
        SetBool(RequireLocalizer(text, name).localizedString, name, value);

    /// <summary>Sets every pair as a variable of the label's entry, in order, each under its key; nothing without a localizer.</summary>
    public static void InsertVariables(this TextLabel text, IEnumerable<KeyValuePair<string, LocalVariable>> variables)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(variables);
        if (text.GetComponent<RichTextLocalizer>() is not { } localizer) return;
        foreach (var (name, variable) in variables)
        {
            if (variable is null) throw new ArgumentException($"Variable {name} is null.", nameof(variables));
            variable.name = name;
            localizer.localizedString.SetVariable(variable);
        }
    }

    /// <summary>The label's variable <paramref name="name"/> (which must exist), or null when the label has no localizer.</summary>
    public static T? GetVariable<T>(this TextLabel text, string name) where T : LocalVariable
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.GetComponent<RichTextLocalizer>() is not { } localizer) return null;
        var reference = localizer.localizedString;
        var variable = FindVariable(reference, name)
            ?? throw new KeyNotFoundException($"{text.sceneObject.name}: the text {reference} has no variable {name}.");
        return Cast<T>(variable, reference);
    }

    static RichTextLocalizer RequireLocalizer(TextLabel text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.GetComponent<RichTextLocalizer>() ?? throw new InvalidOperationException(
            $"{text.sceneObject.name}: the label has no {nameof(RichTextLocalizer)}, so variable {name} has nowhere to go.");
    }
}
