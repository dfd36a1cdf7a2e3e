namespace Kestrune.Common;

/// <summary>Shows an integer field as a layer picker in the data editor; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class LayerAttribute : Attribute
{
}
