using Platform.Rendering;

namespace Kestrune.Common.Economy;

/// <summary>A candidate of a reward pool's slot: its weight in a draw, what a drawn amount counts, its picture.</summary>
public interface IRewardPoolItem
{
    float dropRate { get; }

    /// <summary>What the slot's amount counts when this item is drawn; none for an item the bank does not keep.</summary>
    CurrencyType? currencyType { get; }

    Sprite? image { get; }
}
