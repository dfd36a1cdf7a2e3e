using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A designer number under a list of modifiers, kept inside a config asset. Every read recomputes the value.
/// The field names are what content and remote values address.
/// </summary>
[Serializable]
public abstract class ModifiableAttribute<T>
{
    // A range on the holding field is the designer's bound on this number.
    [Serialized, CarriesRange] T _baseValue;
    [Serialized] Modifier[] _modifiers = [];

    protected ModifiableAttribute(T baseValue) => _baseValue = baseValue;

    public T baseValue => _baseValue;

    /// <summary>True while any modifier is attached: a modifier's value may move without any write.</summary>
    public bool hasModifiers => _modifiers is { Length: > 0 };

    /// <summary>The base value with its modifiers applied, as a double.</summary>
    public double GetDoubleValue() => Modifier.Apply(ToDouble(_baseValue), Modifier.Shared(ref _modifiers));

    public T GetValue() => Convert(GetDoubleValue());

    public T value => GetValue();

    /// <summary>A copy of the modifiers in array order; changing it leaves the attribute alone.</summary>
    /// <exception cref="InvalidOperationException">The attribute has no modifier array.</exception>
    public List<Modifier> GetModifiers() =>
        [.. _modifiers ?? throw new InvalidOperationException($"{GetType().Name} has no modifier array.")];

    public abstract T Convert(double value);

    public abstract double ToDouble(T value);

    public static implicit operator T(ModifiableAttribute<T> attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        return attribute.GetValue();
    }
}
