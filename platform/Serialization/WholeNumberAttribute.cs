namespace Platform.Serialization;

/// <summary>
/// Marks a number field that only ever holds whole numbers: readers cut what they read toward zero (2.9 becomes 2,
/// -2.9 becomes -2), as the type's own constructor would; NaN and the infinities pass unchanged.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class WholeNumberAttribute : Attribute
{
    /// <summary>The value as the marked field keeps it: a double or float cut toward zero, anything else as it is.</summary>
    public static object? Cut(object? value) => value switch
    {
        double d => Math.Truncate(d),
        float f => MathF.Truncate(f),
        _ => value,
    };
}
