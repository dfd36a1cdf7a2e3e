namespace Kestrune.Common.Events;

/// <summary>A channel callback with two arguments; equal to another over the same target and method.</summary>
public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);
