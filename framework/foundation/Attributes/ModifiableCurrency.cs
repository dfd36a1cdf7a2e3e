using Kestrune.Common.Economy;

namespace Kestrune.Common;

/// <summary>A modifiable amount; results keep the base value's currency type whatever the modifiers do.</summary>
[Serializable]
public class ModifiableCurrency : ModifiableAttribute<currency>
{
    public ModifiableCurrency() : base(default) { }

    public ModifiableCurrency(currency baseValue) : base(baseValue) { }

    public override currency Convert(double value) => currency.OfValue(value, baseValue.type);

    public override double ToDouble(currency value) => value;
}
