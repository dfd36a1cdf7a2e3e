namespace Kestrune.IncrementalEngine;

/// <summary>A rate so high that a processor using it is only ever limited by its property.</summary>
public sealed class InfinitePowerAttribute : IPowerAttribute
{
    public const double InfinitePower = 1e8;

    public double power => InfinitePower;
}
