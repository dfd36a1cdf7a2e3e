using System.Reflection;

namespace Platform.Serialization;

/// <summary>One serialized field of a <see cref="FieldPlan"/>: its content name and how to get and set it.</summary>
public sealed class SerializedField
{
    internal SerializedField(string name, FieldInfo info, TypeShape shape)
    {
        this.name = name;
        this.info = info;
        this.shape = shape;
    }

    /// <summary>The key of the field in content (the field's own name).</summary>
    public string name { get; }

    public FieldInfo info { get; }

    public Type fieldType => info.FieldType;

    internal TypeShape shape { get; }

    public object? GetValue(object target) => info.GetValue(target);

    /// <summary>Sets the field; on a boxed struct the box itself changes.</summary>
    public void SetValue(object target, object? value) => info.SetValue(target, value);

    public override string ToString() => $"{info.DeclaringType?.Name}.{name}";
}
