namespace Platform.Serialization;

/// <summary>Content must give the field 0 or more (see <see cref="RangeAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NonNegativeAttribute() : RangeAttribute(ValueRange.nonNegative)
{
}
