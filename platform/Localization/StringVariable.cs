/*
 * Supplies text to a placeholder through boxedValue; setting value calls NotifyChanged even when
 * the string is equal, while the constructor fills the field without notifying.
 */
namespace Platform.Localization;

/// <summary>A string variable of a localized text.</summary>
[Serializable]
public sealed class StringVariable : LocalVariable
{
    [Platform.Serialization.Serialized] string _value = "";

    public StringVariable() { }

    public StringVariable(string name, string value)
    {
        this.name = name;
        _value = value;
    }

    public string value
    {
        get => _value;
        set
        {
            _value = value;
            NotifyChanged();
        }
    }

    public override object? boxedValue => _value;
}
