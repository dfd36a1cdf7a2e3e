namespace Kestrune.Common;

/// <summary>Shows a field in the data editor without letting it be edited; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : Attribute
{
}
