namespace Platform.Serialization;

/// <summary>
/// Limits the numbers content may give a field; a number outside is refused with file, JSON path and reason, and
/// the field keeps the value it had. On an array or list the range holds for every element. On a nested value
/// (an attribute object, an amount) it reaches the fields that value marks <see cref="CarriesRangeAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max) => range = new ValueRange(min, max);

    protected RangeAttribute(ValueRange range) => this.range = range;

    public ValueRange range { get; }
}
