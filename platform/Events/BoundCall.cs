using Platform.Core;

namespace Platform.Events;

/// <summary>A persistent call after binding: the delegate (null when binding failed) and the target it needs alive.</summary>
internal readonly record struct BoundCall(PlatformObject? target, Delegate? call);
