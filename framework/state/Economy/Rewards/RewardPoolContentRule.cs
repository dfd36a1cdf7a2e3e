using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// What a pool needs to be drawn and paid: every slot has a rewardable candidate of positive drop rate, and every
/// rewardable candidate pays in a currency some bank keeps a deposit of (the bank refuses any other amount, and a
/// booster pays in none), so a drawn reward is never lost.
/// </summary>
public sealed class RewardPoolContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        // The bank keys its deposits by type name.
        var deposited = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bank in content.assets.FindAll<Bank>())
            foreach (var deposit in bank.Get())
                if (deposit.type is { } type) deposited.Add(type.name);
        foreach (var pool in content.assets.FindAll<RewardPool>())
            CheckPool(pool, content.FileOf(pool), deposited, errors);
    }

    static void CheckPool(RewardPool pool, string file, HashSet<string> deposited, ContentErrors errors)
    {
        for (int slot = 0; slot < pool.pool.Count; slot++)
        {
            var items = pool.pool[slot].items ?? [];
            bool drawable = false;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i] is not IRewardPoolItem item) continue;
                drawable |= item.dropRate > 0f;
                var path = $"/_pool/{slot}/items/{i}";
                if (item.currencyType is not { } type)
                    errors.Add(file, path, $"reward pool \"{pool.name}\", slot {slot}: \"{items[i].name}\" pays in no currency type, so no bank can take what it draws");
                else if (!deposited.Contains(type.name))
                    errors.Add(file, path, $"reward pool \"{pool.name}\", slot {slot}: \"{items[i].name}\" pays in \"{type.name}\", of which no bank keeps a deposit");
            }
            if (!drawable)
                errors.Add(file, $"/_pool/{slot}/items", $"reward pool \"{pool.name}\", slot {slot}: no rewardable item with a drop rate above 0, so the slot cannot be drawn");
        }
    }
}
