/*
 * Runs the content validator over a small game directory and checks what it reports for a reward
 * pool. The bank world writes the base content first, then the test adds four candidates and one
 * chest whose slots each show one case. Errors are matched by JSON path and by message.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Banking;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Rewards;

public sealed class RewardPoolContentRuleTests : IDisposable
{
    readonly BankWorld _world = new();

    public void Dispose() => _world.Dispose();

    const string Item = "Kestrune.Framework.Tests.Rewards.TestPoolItem";

    [Fact]
    public void EachSlotNeedsADrawableCandidateAndEveryCandidateACurrencyTheBankKeeps()
    {
        _world.Write();
        // No weight is given, so the field's default of 1 applies and the item can be drawn.
        _world.game.WriteContent("assets/items/WoodItem.json", $$"""{ "$type": "{{Item}}", "$name": "WoodItem", "currency": { "$asset": "Wood" } }""");
        _world.game.WriteContent("assets/items/StoneItem.json", $$"""{ "$type": "{{Item}}", "$name": "StoneItem", "currency": { "$asset": "Stone" } }""");
        _world.game.WriteContent("assets/items/NoWood.json", $$"""{ "$type": "{{Item}}", "$name": "NoWood", "weight": 0, "currency": { "$asset": "Wood" } }""");
        _world.game.WriteContent("assets/items/Haste.json", """{ "$type": "Kestrune.Common.Economy.PlainBooster", "$name": "Haste", "_boostValue": 2 }""");
        // Slot 0 is valid and must report nothing. Slot 1 adds a booster without a currency, slot
        // 2 pays in Stone, which no bank keeps, and slot 3 pairs a zero-weight item with Wood, a
        // currency and not a pool item.
        _world.game.WriteContent("assets/Chest.json", """
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "_identifier": "c1e57c1e57c1e57c1e57c1e57c1e57c1", "_pool": [
              { "items": [ { "$asset": "WoodItem" } ] },
              { "items": [ { "$asset": "WoodItem" }, { "$asset": "Haste" } ] },
              { "items": [ { "$asset": "StoneItem" } ] },
              { "items": [ { "$asset": "NoWood" }, { "$asset": "Wood" } ] } ] }
            """);

        // Only errors of the chest file count here, so findings about other content cannot disturb
        // the test.
        var errors = ContentValidator.Validate(_world.game.contentDirectory, [typeof(RewardPool).Assembly, typeof(BankWorld).Assembly])
            .errors.Where(e => e.file == "assets/Chest.json").ToList();

        // The paths are sorted because the order of reporting is not part of the rule. Slot 3 is
        // blamed on its whole items list, since no single entry is at fault.
        Assert.Equal(["/_pool/1/items/1", "/_pool/2/items/0", "/_pool/3/items"], errors.Select(e => e.jsonPath).Order());
        Assert.Contains(errors, e => e.message == "reward pool \"Chest\", slot 1: \"Haste\" pays in no currency type, so no bank can take what it draws");
        Assert.Contains(errors, e => e.message == "reward pool \"Chest\", slot 2: \"StoneItem\" pays in \"Stone\", of which no bank keeps a deposit");
        Assert.Contains(errors, e => e.message.StartsWith("reward pool \"Chest\", slot 3: no rewardable item", StringComparison.Ordinal));
    }
}
