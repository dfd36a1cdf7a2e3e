/*
 * Checks when a building swaps its model or its whole tile as tiers rise and eras advance. Build
 * sets up each case: it loads templates and assets, records both model channels, advances the
 * eras, then spawns a woodcutter and runs one frame. A tier rise is made on the shared config and
 * replaces the content under the view; an era change is reported on ReplaceTile when the era has a
 * tile of its own. Tests read the content's name and the recorded calls.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Eras;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileModelUpdaterTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly List<string> _calls = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A resolver, the eras Stone, Bronze and Iron, and a woodcutter whose config has the given highest tier and one
    /// level per tier: Stone has a tile and a hut per tier, Bronze nothing, Iron a tile of its own. Returns the
    /// woodcutter's view.
    /// </summary>
    TileView Build(int maxTier = 2, int erasPassed = 0)
    {
        foreach (var name in new[] { "StoneTile", "IronTile", "HutE", "HutD" }) _world.Template(name, $$"""{ "name": "{{name}}" }""");
        _world.Template("Eras", """
            { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController",
              "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" }, { "$asset": "Iron" } ] } ] }
            """);
        _world.Template("Woodcutter", """
            { "name": "Woodcutter", "components": [
                { "$type": "Velmora.World.TileView", "_tileContentParent": { "$ref": "Woodcutter/Content" } },
                { "$type": "Velmora.Core.ResourceBuilding", "_buildingConfig": { "$asset": "Woodcutter" } },
                { "$type": "Velmora.World.TileModelUpdater", "_replaceTileEvent": { "$asset": "ReplaceTile" }, "_onTileModelChanged": { "$asset": "ModelChanged" } } ],
              "children": [ { "name": "Content" } ] }
            """);
        _world.Load([
            .. LinkedEras.Assets(
                ("Stone", "StoneAge", "11111111111111111111111111111111"),
                ("Bronze", "BronzeAge", "22222222222222222222222222222222"),
                ("Iron", "IronAge", "33333333333333333333333333333333")),
            ("ReplaceTile.json", """{ "$type": "Velmora.World.TileModelEvent", "$name": "ReplaceTile" }"""),
            ("ModelChanged.json", """{ "$type": "Velmora.World.TileModelEvent", "$name": "ModelChanged" }"""),
            ("Woodcutter.json", $$"""
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Woodcutter", "_identifier": "44444444444444444444444444444444",
                  "type": "Woodcutter", "_maxTier": {{maxTier}}, "_maxLevel": {{maxTier}},
                  "_templates": [
                    { "era": "StoneAge", "tileTemplate": { "$template": "StoneTile" }, "buildingTemplate": [ { "$template": "HutE" }, { "$template": "HutD" } ] },
                    { "era": "IronAge", "tileTemplate": { "$template": "IronTile" } } ] }
                """)]);
        Record("ReplaceTile");
        Record("ModelChanged");
        new SceneObject("Resolver").AddComponent<DependencyResolver>();
        var eras = _world.Spawn("Eras").GetComponent<ErasController>()!;
        // The eras advance before the woodcutter exists, so it starts in the chosen era: 0 is
        // Stone, 1 Bronze and 2 Iron.
        for (int i = 0; i < erasPassed; i++) eras.AdvanceEra();
        var view = _world.Spawn<TileView>("Woodcutter");
        view.SetTileData(TileWorld.Tile(TileType.Forest, TileState.OCCUPIED));
        // One frame lets the spawned components start, so the first model is in place when a test
        // gets the view.
        _world.game.host.RunFrame();
        return view;
    }

    /// <summary>
    /// The object's name tells what was sent: ReplaceTile carries the template itself, as in
    /// IronTile, while ModelChanged carries the spawned building, as in Woodcutter(Clone).
    /// </summary>
    void Record(string channel) =>
        _world.Get<TileModelEvent>(channel).RegisterListener((tile, obj) => _calls.Add($"{channel} {tile.id} {obj.name}"));

    BuildingConfig config => _world.Get<BuildingConfig>("Woodcutter");

    /// <summary>
    /// With a highest tier of 0 the view's content stays empty, although the config still lists the
    /// Stone huts.
    /// </summary>
    [Theory]
    [InlineData(2, "HutE(Clone)")]
    [InlineData(0, null)]
    public void AtStartTheBuildingModelIsSetOnlyForATieredConfig(int maxTier, string? model)
    {
        var view = Build(maxTier);

        Assert.Equal(model, view.tileContent?.name);
        Assert.Empty(_calls);
    }

    // A building that starts in a later era (built then, or booted back from a save) keeps the earliest era's huts
    // until an era brings models of its own; Iron has a tile of its own but no huts.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void StartedInALaterEraWithoutHutsTheBuildingShowsTheEarlierErasHut(int erasPassed)
    {
        var view = Build(erasPassed: erasPassed);

        // HutE is the first building template of the Stone entry. Raising the tier picks the
        // second, so the fallback to the earlier era holds for the next tier too.
        Assert.Equal("HutE(Clone)", view.tileContent?.name);
        Assert.True(config.IncreaseTier());
        Assert.Equal("HutD(Clone)", view.tileContent?.name);
    }

    [Fact]
    public void ATierRiseSwapsTheModelAndReportsTheChange()
    {
        var view = Build();

        Assert.True(config.IncreaseTier());

        Assert.Equal("HutD(Clone)", view.tileContent!.name);
        Assert.Equal([$"ModelChanged {view.tileData!.id} Woodcutter(Clone)"], _calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterItsViewIsDestroyedATierRiseReachesNothingAndLogsNoError(bool frameRan)
    {
        var view = Build();
        var model = view.tileContent;
        var errors = _world.CaptureErrors();

        view.Destroy();
        // Covers a tier rise both right after Destroy and one frame later. The config outlives the
        // view, so a subscription left behind could show up as a recorded call or a logged error.
        if (frameRan) _world.game.host.RunFrame();
        config.IncreaseTier();

        Assert.Empty(_calls);
        Assert.Empty(errors);
        Assert.Equal("HutE(Clone)", model!.name);
    }

    [Fact]
    public void ANewEraReplacesTheTileOnlyWhenTheEraHasATileOfItsOwn()
    {
        var view = Build();
        var eras = SceneManager.FindObjectOfType<ErasController>()!;
        int id = view.tileData!.id;

        eras.AdvanceEra();
        // Bronze has no template entry, so advancing into it reports nothing.
        Assert.Empty(_calls);

        eras.AdvanceEra();
        // Entering Iron sends the tile template on ReplaceTile first, and ModelChanged follows
        // with the building.
        Assert.Equal([$"ReplaceTile {id} IronTile", $"ModelChanged {id} Woodcutter(Clone)"], _calls);
    }
}
