namespace Kestrune.Common;

/// <summary>
/// Marks a property the dependency resolver fills when it is empty. The class also declares
/// [RequireComponent(typeof(AutoResolver))] so resolution runs when its object wakes.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class ResolveAttribute : Attribute
{
    public ResolveAttribute() { }

    public ResolveAttribute(Type type) => this.type = type;

    /// <summary>The type to look for instead of the property's own.</summary>
    public Type? type { get; set; }

    /// <summary>A non-public instance method of the resolving class, taking a candidate and returning whether it fits.</summary>
    public string? filterMethodName { get; set; }

    /// <summary>Only candidates carrying the resolving component's tag.</summary>
    public bool matchTag { get; set; }
}
