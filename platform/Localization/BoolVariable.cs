/*
 * Keeps a bool that a text reads untyped through boxedValue, while the typed setter announces each
 * assignment through the inherited valueChanged.
 */
namespace Platform.Localization;

/// <summary>A bool variable of a localized text.</summary>
[Serializable]
public sealed class BoolVariable : LocalVariable
{
    [Platform.Serialization.Serialized] bool _value = false;

    public BoolVariable() { }

    public BoolVariable(string name, bool value)
    {
        this.name = name;
        _value = value;
    }

    public bool value
    {
        get => _value;
        set
        {
            _value = value;
            // No equality check: assigning true twice notifies twice.
            NotifyChanged();
        }
    }

    public override object? boxedValue => _value;
}
