using Platform.Rendering;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// A designer's pool of rewards: one slot per amount a draw pays, each slot a count and weighted candidates. Every
/// draw is new; nothing of it stays in the pool.
/// </summary>
[RemoteConfig]
public partial class RewardPool : ConfigBase
{
    public Sprite? Image;

    /// <summary>The name shown to the player and used in messages.</summary>
    public LocalizableString DisplayName = default;

    public string Description = "";

    /// <summary>What a chest over this pool takes to unlock.</summary>
    public currency UnlockCost;

    [Serialized] List<ItemPool> _pool = [];

    /// <summary>The slots, in draw order.</summary>
    public IReadOnlyList<ItemPool> pool => _pool;

    /// <summary>One amount per slot, in slot order: the slot's count, in the currency of a candidate drawn by weight.</summary>
    /// <exception cref="InvalidOperationException">A slot has no candidate of positive drop rate.</exception>
    public IRewardable Draw()
    {
        var amounts = new currency[_pool.Count];
        for (int i = 0; i < amounts.Length; i++)
        {
            var slot = _pool[i];
            var item = Pick(slot, i);
            amounts[i] = new currency(slot.count?.value ?? 0, item.currencyType);
        }
        return new Reward(amounts);
    }

    /// <summary>One candidate of the slot, picked in proportion to its drop rate.</summary>
    /// <exception cref="InvalidOperationException">The slot has no candidate of positive drop rate.</exception>
    public IRewardPoolItem DrawFrom(ItemPool itemPool)
    {
        ArgumentNullException.ThrowIfNull(itemPool);
        return Pick(itemPool, _pool.IndexOf(itemPool));
    }

    /// <summary>Each slot's count and candidates, in slot order, for the screens that show what a chest holds.</summary>
    public ItemPreview[] Preview()
    {
        var previews = new ItemPreview[_pool.Count];
        for (int i = 0; i < previews.Length; i++)
        {
            var slot = _pool[i];
            previews[i] = new ItemPreview((int)(slot.count?.value ?? 0), [.. Candidates(slot)]);
        }
        return previews;
    }

    // The shared weighted pick's rule (a uniform draw in [0, total), the first candidate whose running sum exceeds
    // it, the last positive one at the top edge), walked over the slot in place: a draw allocates only its amounts.
    IRewardPoolItem Pick(ItemPool slot, int slotIndex)
    {
        var items = slot.items;
        float total = 0f;
        IRewardPoolItem? lastPositive = null;
        for (int i = 0; i < (items?.Count ?? 0); i++)
        {
            if (items![i] is not IRewardPoolItem item) continue;
            float weight = item.dropRate;
            total += weight;
            if (weight > 0f) lastPositive = item;
        }
        if (lastPositive is null)
            throw new InvalidOperationException($"Reward pool {name}: slot {slotIndex} has no rewardable item with a positive drop rate.");

        float draw = (float)(Util.random.NextDouble() * total);
        float running = 0f;
        for (int i = 0; i < items!.Count; i++)
        {
            if (items[i] is not IRewardPoolItem item) continue;
            running += item.dropRate;
            if (running > draw) return item;
        }
        return lastPositive;
    }

    static IEnumerable<IRewardPoolItem> Candidates(ItemPool slot)
    {
        foreach (var candidate in slot.items ?? [])
            if (candidate is IRewardPoolItem item) yield return item;
    }
}
