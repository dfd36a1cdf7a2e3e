using Platform.Rendering;

namespace Kestrune.Common.Economy;

// A booster drawn from a pool pays no currency: a drawn amount carries no type, so the bank cannot take it. The
// content check refuses such a candidate in a pool; whatever pays boosters out must switch them on itself.
public abstract partial class Booster : IRewardPoolItem
{
    public virtual float dropRate => 1f;

    public virtual CurrencyType? currencyType => null;

    public virtual Sprite? image => _boosterIcon;
}
