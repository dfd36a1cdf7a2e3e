/*
 * Keeps an int that a text reads untyped through boxedValue; assigning value stores it, then
 * raises the inherited valueChanged.
 */
namespace Platform.Localization;

/// <summary>A int variable of a localized text.</summary>
[Serializable]
public sealed class IntVariable : LocalVariable
{
    [Platform.Serialization.Serialized] int _value = 0;

    public IntVariable() { }

    public IntVariable(string name, int value)
    {
        this.name = name;
        _value = value;
    }

    public int value
    {
        get => _value;
        set
        {
            _value = value;
            // Must follow the store: a handler reading boxedValue after 3 becomes 4 gets 4.
            NotifyChanged();
        }
    }

    public override object? boxedValue => _value;
}
