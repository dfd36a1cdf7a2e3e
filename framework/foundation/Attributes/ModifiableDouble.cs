/*
 * Closes the modifiable attribute over double; the modifier arithmetic already runs in doubles, so
 * both conversions return their input unchanged.
 */
namespace Kestrune.Common;

/// <summary>A modifiable double; base 1 unless given.</summary>
[Serializable]
public class ModifiableDouble : ModifiableAttribute<double>
{
    public ModifiableDouble() : this(1.0) { }

    public ModifiableDouble(double baseValue) : base(baseValue) { }

    public override double Convert(double value) => value;

    public override double ToDouble(double value) => value;
}
