using Platform.Core;

namespace Platform.Events;

/// <summary>A call stored with an event in content: a method of a target object, with an optional constant argument.</summary>
public sealed class PersistentCall(PlatformObject? target, string methodName, PersistentArgument argument = default)
{
    public PlatformObject? target { get; } = target;

    public string methodName { get; } = methodName;

    public PersistentArgument argument { get; } = argument;

    /// <summary>Where the call was written, for binding errors.</summary>
    internal string jsonPath { get; init; } = "";

    public override string ToString() => $"{target?.GetType().Name ?? "(no target)"}.{methodName}";
}
