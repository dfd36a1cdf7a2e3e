using System.Globalization;

namespace Kestrune.Common;

/// <summary>
/// A config asset that changes a value: a multiplier or an addition. Boosters and the game's accumulation
/// multiplier derive from it; attributes hold shared modifier assets by reference.
/// </summary>
public abstract class Modifier : ConfigBase
{
    public enum Type
    {
        Multiplier = 0,
        Addition = 1,
    }

    /// <summary>How the modifier reads on screen: +25% for a 1.25 multiplier, +5 for an addition of 5.</summary>
    public virtual string valueDisplay => type == Type.Multiplier
        // The signed whole percent of the change; the same pattern as the localization helpers' signed percent.
        ? string.Format(CultureInfo.CurrentCulture, "{0:+0%;-0%;0%}", modifier - 1)
        : "+" + modifier.ToString(CultureInfo.CurrentCulture);

    public abstract double modifier { get; }

    public abstract Type type { get; }

    /// <summary>
    /// The product of every multiplier times the value, plus the sum of every addition, whatever their order.
    /// A missing array gives the value unchanged.
    /// </summary>
    /// <exception cref="ArgumentException">An entry of the array is empty.</exception>
    public static double Apply(double value, Modifier?[]? modifiers)
    {
        if (modifiers is null) return value;
        // What the loop gives for no entries: 1 × value + 0, which turns -0 into 0.
        if (modifiers.Length == 0) return value + 0.0;
        double product = 1.0;
        double sum = 0.0;
        for (int i = 0; i < modifiers.Length; i++)
        {
            var modifier = modifiers[i] ?? throw new ArgumentException($"Modifier {i} of {modifiers.Length} is missing.", nameof(modifiers));
            if (modifier.type == Type.Multiplier) product *= modifier.modifier;
            else sum += modifier.modifier;
        }
        return product * value + sum;
    }

    /// <summary>
    /// The array to apply: an empty array of the holder's own is swapped for the one shared empty array first.
    /// Every copy of a config gets its own empty arrays, and on a large heap the read of each one's length waited
    /// for memory on every slice; the shared one stays in the cache. An empty array can never be written, so no
    /// holder can tell the two apart.
    /// </summary>
    public static Modifier[] Shared(ref Modifier[] modifiers)
    {
        var held = modifiers;
        var none = Array.Empty<Modifier>();
        if (!ReferenceEquals(held, none) && held is { Length: 0 }) modifiers = held = none;
        return held;
    }
}
