namespace Kestrune.Common;

/// <summary>Labels the elements of an array field in the data editor (e.g. terrain weights by terrain); no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NamedArrayAttribute(params string[] names) : Attribute
{
    public string[] names { get; } = names;
}
