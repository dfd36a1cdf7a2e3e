namespace Kestrune.Common.Events;

/// <summary>
/// A channel callback without arguments. Delegates over the same target and method are equal, which is what lets a
/// listener unregister with a fresh callback.
/// </summary>
public delegate void Callback();
