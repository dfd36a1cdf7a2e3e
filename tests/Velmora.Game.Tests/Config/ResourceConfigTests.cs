/*
 * Checks how a sub-resource converts into its parent and how a resource presents itself to a
 * reward pool. Each test loads its own small set of assets into a fresh world, looks them up by
 * name, and checks both the amounts and the resource objects they are counted in.
 */
using Kestrune.Common.Economy;
using Platform.Rendering;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class ResourceConfigTests : IDisposable
{
    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ASubResourceCountsAsItsCountabilityInUnitsOfItsParent()
    {
        _game.LoadAssets(
            ("Fish.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Fish", "_identifier": "88888888888888888888888888888801" }"""),
            ("FishCrate.json", """
                { "$type": "Velmora.Core.SubResourceConfig", "$name": "FishCrate", "_identifier": "88888888888888888888888888888802",
                  "parentResource": { "$asset": "Fish" }, "countability": { "_baseValue": 10 } }
                """),
            ("Stone.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Stone", "_identifier": "88888888888888888888888888888803" }"""));
        var fish = _game.Get<ResourceConfig>("Fish");
        var crate = _game.Get<SubResourceConfig>("FishCrate");

        // Three crates become 3 × 10 = 30, already typed as fish: the crate does not remain as the
        // currency's type.
        currency three = crate.GetCurrency(3);

        Assert.Equal((30.0, fish), ((double)three, three.type));
        Assert.Equal(30.0, (double)crate.GetAbsoluteValue(new currency(3, crate)));
        // A crate passes for its parent and for itself, but not for an unrelated resource.
        Assert.True(crate.IsAssignableTo(fish));
        Assert.True(crate.IsAssignableTo(crate));
        Assert.False(crate.IsAssignableTo(_game.Get<ResourceConfig>("Stone")));
    }

    [Fact]
    public void AsAPoolCandidateAResourceWeighsItsModifiedDropRateAndPaysInItself()
    {
        _game.LoadAssets(
            ("StoneIcon.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "StoneIcon" }"""),
            ("Lucky.json", """{ "$type": "Kestrune.Common.Economy.PlainBooster", "$name": "Lucky", "_identifier": "88888888888888888888888888888811", "_boostValue": 3 }"""),
            ("Stone.json", """
                { "$type": "Velmora.Core.ResourceConfig", "$name": "Stone", "_identifier": "88888888888888888888888888888812",
                  "image": { "$asset": "StoneIcon" }, "dropRate": { "_baseValue": 2.5, "_modifiers": [ { "$asset": "Lucky" } ] } }
                """));
        var stone = _game.Get<ResourceConfig>("Stone");
        // Held as the interface, so the members checked are the ones a pool reads.
        IRewardPoolItem item = stone;

        // Lucky is attached but not yet active, so the base 2.5 stands; once active, the same item
        // gives 2.5 × 3 = 7.5 without a reload.
        Assert.Equal(2.5f, item.dropRate);
        _game.Get<PlainBooster>("Lucky").SetActive(true);
        Assert.Equal(7.5f, item.dropRate);
        Assert.Same(stone, item.currencyType);
        Assert.Same(_game.Get<Sprite>("StoneIcon"), item.image);
    }
}
