namespace Kestrune.Common.Events;

/// <summary>A channel callback with one argument; equal to another over the same target and method.</summary>
public delegate void Callback<T>(T arg);
