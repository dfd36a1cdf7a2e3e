using Platform.Localization;

namespace Kestrune.Common;

public static partial class LocalizationExtensions
{
    /// <summary>Sets text variable <paramref name="name"/>, creating it when missing; the reference re-delivers its text.</summary>
    public static void SetString(this LocalizedString reference, string name, string value) =>
        SetValue(reference, name, value, static (n, v) => new StringVariable(n, v), static (variable, v) => variable.value = v);

    /// <summary>Sets integer variable <paramref name="name"/>, creating it when missing.</summary>
    public static void SetInt(this LocalizedString reference, string name, int value) =>
        SetValue(reference, name, value, static (n, v) => new IntVariable(n, v), static (variable, v) => variable.value = v);

    /// <summary>Sets flag variable <paramref name="name"/>, creating it when missing.</summary>
    public static void SetBool(this LocalizedString reference, string name, bool value) =>
        SetValue(reference, name, value, static (n, v) => new BoolVariable(n, v), static (variable, v) => variable.value = v);

    /// <summary><see cref="SetString"/> on the text's entry.</summary>
    public static void InsertVariable(this ref LocalizableString locString, string name, string value) =>
        SetString(locString.localized ??= new LocalizedString(), name, value);

    /// <summary><see cref="SetInt"/> on the text's entry.</summary>
    public static void InsertVariable(this ref LocalizableString locString, string name, int value) =>
        SetInt(locString.localized ??= new LocalizedString(), name, value);

    // One step for every kind: find or add the variable, then set it. A new one is made with its value, so the
    // text is delivered once, not first with an empty value.
    static void SetValue<TVariable, TValue>(LocalizedString reference, string name, TValue value,
        Func<string, TValue, TVariable> create, Action<TVariable, TValue> assign) where TVariable : LocalVariable
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(name);
        var existing = FindVariable(reference, name);
        if (existing is null) reference.SetVariable(create(name, value));
        else assign(Cast<TVariable>(existing, reference), value);
    }

    static LocalVariable? FindVariable(LocalizedString reference, string name)
    {
        foreach (var variable in reference.variables)
            if (variable.name == name) return variable;
        return null;
    }

    static T Cast<T>(LocalVariable variable, LocalizedString reference) where T : LocalVariable =>
        variable as T ?? throw new InvalidCastException(
            $"Variable {variable.name} of {reference} is a {variable.GetType().Name}, not a {typeof(T).Name}.");
}
