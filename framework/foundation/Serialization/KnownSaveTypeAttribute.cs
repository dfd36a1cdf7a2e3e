namespace Kestrune.Common.Persistence;

/// <summary>
/// Lets a member declared as this type hold <see cref="type"/> in the save file, written as "$type" with its short
/// name. Only listed types are ever created from a file.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Struct, AllowMultiple = true, Inherited = false)]
public sealed class KnownSaveTypeAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}
