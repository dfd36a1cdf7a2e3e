namespace Platform.Serialization;

/// <summary>Makes a non-public field part of the content (public fields are serialized without it).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
