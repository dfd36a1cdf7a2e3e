namespace Kestrune.Common;

/// <summary>A modifiable 64-bit integer; results are cut toward zero. Base 1 unless given.</summary>
[Serializable]
public class ModifiableInteger : ModifiableAttribute<long>
{
    public ModifiableInteger() : this(1) { }

    public ModifiableInteger(long baseValue) : base(baseValue) { }

    public override long Convert(double value) => (long)value;

    public override double ToDouble(long value) => value;

    /// <summary>An attribute with this base and no modifiers.</summary>
    public static implicit operator ModifiableInteger(long value) => new(value);
}
