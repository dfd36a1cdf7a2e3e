namespace Platform.Serialization;

/// <summary>Content must give the field a number above 0 (see <see cref="RangeAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class PositiveAttribute() : RangeAttribute(ValueRange.positive)
{
}
