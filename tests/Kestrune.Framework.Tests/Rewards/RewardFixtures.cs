/*
 * Builds reward pools in memory for the tests in this namespace. A test makes candidates with
 * Item, groups them into a Slot and passes the slots to Pool, which fills the asset's members by
 * name.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Events;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.Rewards;

/// <summary>A pool candidate whose weight and currency a test sets.</summary>
public sealed class TestPoolItem : IdentifiableObject, IRewardPoolItem
{
    public float weight = 1f;
    public CurrencyType? currency;

    public float dropRate => weight;

    public CurrencyType? currencyType => currency;

    public Sprite? image => null;
}

internal static class RewardFixtures
{
    /// <summary>A candidate paying in its own currency, named after it.</summary>
    public static TestPoolItem Item(string name, float weight) =>
        new() { name = name, weight = weight, currency = new Banking.TestResource { name = name } };

    /// <summary>
    /// Takes plain identifiable objects, so a test can put something that is not a pool item among
    /// the candidates.
    /// </summary>
    public static RewardPool.ItemPool Slot(long count, params IdentifiableObject[] items) =>
        new() { count = new ModifiableInteger(count), items = [.. items] };

    /// <summary>
    /// The unlock cost is 10 with no currency type; the points tests for objective chests depend on
    /// that number.
    /// </summary>
    public static RewardPool Pool(string displayName, params RewardPool.ItemPool[] slots) =>
        Build.Asset<RewardPool>(displayName, ("DisplayName", new LocalizableString(displayName)), ("_pool", slots.ToList()), ("UnlockCost", new currency(10)));
}
