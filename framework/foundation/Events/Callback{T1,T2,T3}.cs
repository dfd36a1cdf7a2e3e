namespace Kestrune.Common.Events;

/// <summary>A channel callback with three arguments; equal to another over the same target and method.</summary>
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
