namespace Kestrune.Common;

/// <summary>
/// Makes a config class, a component class or a component member remotely configurable. A class inherits the mark
/// from its base. <see cref="key"/>, when given, replaces the derived key of a component class or member; a config
/// asset is always keyed by its name and identifier.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class RemoteConfigAttribute : Attribute
{
    public RemoteConfigAttribute() { }

    public RemoteConfigAttribute(string key) => this.key = key;

    public string? key { get; set; }
}
