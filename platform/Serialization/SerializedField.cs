using System.Reflection;
using Platform.Core;

namespace Platform.Serialization;

/// <summary>One serialized field of a <see cref="FieldPlan"/>: its content name and how to get and set it.</summary>
public sealed class SerializedField
{
    enum Carry { None, Whole, Sign }

    // What this field takes of a range on the field holding its object; read once with the plan.
    readonly Carry _carry;

    internal SerializedField(string name, FieldInfo info, TypeShape shape)
    {
        this.name = name;
        this.info = info;
        this.shape = shape;
        range = info.GetCustomAttribute<RangeAttribute>(inherit: true)?.range;
        if (info.GetCustomAttribute<CarriesRangeAttribute>(inherit: true) is { } carries) _carry = carries.signOnly ? Carry.Sign : Carry.Whole;
        wholeNumber = info.IsDefined(typeof(WholeNumberAttribute), inherit: true);
    }

    /// <summary>The field keeps whole numbers only: what is read into it is cut toward zero.</summary>
    public bool wholeNumber { get; }

    /// <summary>The key of the field in content (the field's own name).</summary>
    public string name { get; }

    public FieldInfo info { get; }

    public Type fieldType => info.FieldType;

    internal TypeShape shape { get; }

    /// <summary>The field's own range mark; none for a field content may set to any number.</summary>
    public ValueRange? range { get; }

    /// <summary>
    /// The range a read of this field checks, given the range on the field that holds its object: the field's own
    /// mark, else what it carries of the holder's (the whole range, or only its sign), else none.
    /// </summary>
    public ValueRange? RangeWithin(ValueRange? holderRange) => range ?? _carry switch
    {
        Carry.Whole => holderRange,
        Carry.Sign => holderRange?.sign,
        _ => null,
    };

    public object? GetValue(object target) => info.GetValue(target);

    /// <summary>Sets the field; on a boxed struct the box itself changes.</summary>
    public void SetValue(object target, object? value)
    {
        info.SetValue(target, value);
        ValueVersion.Advance();
    }

    public override string ToString() => $"{info.DeclaringType?.Name}.{name}";
}
