using System.Collections;
using System.Globalization;

namespace Platform.Serialization;

/// <summary>
/// Holds the numbers an object already has to its fields' range marks, for readers other than the content loader:
/// the same marks, the same reasons. It follows the fields' plans into nested values, lists and arrays, handing a
/// holder's range to the fields that carry it; referenced objects and assets are their own and are not entered.
/// </summary>
public static class RangeCheck
{
    /// <summary>
    /// The first marked number of <paramref name="value"/> outside its range, as "member.path: reason", or null when
    /// all are inside. A number <paramref name="asFound"/> holds at the same place, the same, is not refused: a check
    /// after a read blames the read only for what it changed.
    /// </summary>
    public static string? FindRefusal(object value, object? asFound = null)
    {
        ArgumentNullException.ThrowIfNull(value);
        return FieldsRefusal(value, asFound, "", null, 0);
    }

    static string? FieldsRefusal(object value, object? asFound, string path, ValueRange? holderRange, int depth)
    {
        // Content can't nest deeper than this, so a deeper (or cyclic) value holds nothing content gave it.
        if (depth > FieldSerializer.MaxDepth) return null;
        if (asFound is not null && asFound.GetType() != value.GetType()) asFound = null;
        foreach (var field in FieldPlan.For(value.GetType()).fields)
        {
            var refusal = ValueRefusal(field.GetValue(value), asFound is null ? null : field.GetValue(asFound), field.shape,
                Member(path, field.name), field.RangeWithin(holderRange), depth);
            if (refusal is not null) return refusal;
        }
        return null;
    }

    static string? ValueRefusal(object? value, object? asFound, TypeShape shape, string path, ValueRange? range, int depth)
    {
        if (value is null) return null;
        switch (shape.kind)
        {
            case ValueKind.Integer:
            case ValueKind.Single:
            case ValueKind.Double:
                if (range is not { } bounds || Equals(value, asFound)) return null;
                return bounds.RefusalOf(Convert.ToDouble(value, CultureInfo.InvariantCulture)) is { } reason ? path + ": " + reason : null;
            case ValueKind.Nullable:
                return ValueRefusal(value, asFound, shape.element!, path, range, depth);
            case ValueKind.Array:
            case ValueKind.List:
                var list = (IList)value;
                var found = asFound as IList;
                for (int i = 0; i < list.Count; i++)
                {
                    var refusal = ValueRefusal(list[i], found is not null && i < found.Count ? found[i] : null, shape.element!,
                        path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", range, depth);
                    if (refusal is not null) return refusal;
                }
                return null;
            case ValueKind.Nested:
                return FieldsRefusal(value, asFound, path, range, depth + 1);
            case ValueKind.Open:
                // An open field may hold a nested value of any serializable type, or a reference, which is not entered.
                return TypeShape.Of(value.GetType()).kind == ValueKind.Nested ? FieldsRefusal(value, asFound, path, range, depth + 1) : null;
            default:
                return null;
        }
    }

    static string Member(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
