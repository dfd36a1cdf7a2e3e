namespace Velmora.Core;

/// <summary>One statistic row of the building screens: the designer's base, the value now and one level up.</summary>
public readonly record struct Stat<T>(T baseValue, T value, T valueNext);
