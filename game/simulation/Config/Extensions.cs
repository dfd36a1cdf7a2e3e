namespace Velmora.Core;

/// <summary>Helpers of the city simulation's configs.</summary>
public static partial class Extensions
{
    /// <summary>True when nothing is to be discovered first, else when that discovery has been made.</summary>
    public static bool IsDiscovered(this IDiscoverable discoverable)
    {
        ArgumentNullException.ThrowIfNull(discoverable);
        return discoverable.discoveryDependence is not { } discovery || discovery.active;
    }

    /// <summary>
    /// A value as points over a base value: the gain (value / base − 1) times a scale, rounded half to even, plus the
    /// base times that scale. The scale is 100, or for a base below 0.001 the power of ten that lifts it to at least 1.
    /// Base 1 and value 1.5 give 150.
    /// </summary>
    public static int ConvertToPoints(double baseValue, double value)
    {
        double scale = 100;
        if (baseValue < 0.001) scale = Math.Pow(10, (int)MathF.Log10((float)(1 / baseValue)));
        float gain = (float)(value / baseValue - 1);
        return (int)(Math.Round(gain * scale, MidpointRounding.ToEven) + (long)(scale * baseValue));
    }
}
