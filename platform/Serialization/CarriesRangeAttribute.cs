namespace Platform.Serialization;

/// <summary>
/// Inside a nested value, marks the field that a range on the holding field applies to: an attribute object's base
/// value, an amount's number. The value type stays unbounded; the holder's field decides. With
/// <see cref="signOnly"/> only the sign is carried: a step that must not turn a non-negative value negative.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class CarriesRangeAttribute(bool signOnly = false) : Attribute
{
    public bool signOnly { get; } = signOnly;
}
