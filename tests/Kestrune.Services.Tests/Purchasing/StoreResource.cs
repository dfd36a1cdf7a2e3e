using Kestrune.Common.Economy;
using Platform.Rendering;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>A currency that is its own reward-pool candidate, named after its asset.</summary>
public sealed class StoreResource : CurrencyType, IRewardPoolItem
{
    public override Sprite? icon => null;
    public override string currencyName => name;
    public override string currencyDescription => "";

    public float dropRate => 1f;
    public CurrencyType? currencyType => this;
    public Sprite? image => null;
}
