/*
 * Plays a generated map, saves it to a file, loads that file into a second scene and compares the
 * two territories. Both scenes come from one helper with the same seed, so they start from the
 * same generated map. The second scene loads the file in its beforeLoad callback, so that the map
 * state is filled before the map's components start. The frames run afterwards let the restored
 * tiles and the town hall reach the listeners.
 */
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Builders;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

public sealed class TerritoryPersisterTests
{
    static readonly (string file, string json)[] s_assets =
    [
        ("MapState.json", """{ "$type": "Velmora.World.MapState", "$name": "MapState" }"""),
        ("GameState.json", """{ "$type": "Velmora.Core.GameState", "$name": "GameState", "mapState": { "$asset": "MapState" } }"""),
        ("Townhall.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Townhall", "_identifier": "0123456789abcdef0123456789abcdef", "type": "Warehouse",
              "_templates": [ { "era": "StoneAge", "tileTemplate": { "$template": "HallTile" } } ] }
            """),
        ("Registry.json", """{ "$type": "Velmora.Core.BuildingRegistry", "$name": "Registry", "buildingConfigs": [ { "$asset": "Townhall" } ] }"""),
        ("TileModel.json", """{ "$type": "Velmora.World.TileModelEvent", "$name": "TileModel" }"""),
        ("StoneAge.json", """{ "$type": "Velmora.Core.EraDefinition", "$name": "StoneAge", "_identifier": "10000000000000000000000000000001", "_era": "StoneAge" }"""),
    ];

    static readonly string[] s_mapComponents =
    [
        """
        { "$type": "Velmora.Core.ConstructionController", "_map": { "$asset": "Map" }, "_buildingRegistry": { "$asset": "Registry" },
          "_onTileModelChanged": { "$asset": "TileModel" } }
        """,
        """{ "$type": "Velmora.World.TerritoryPersister", "_state": { "$asset": "MapState" }, "_persistOnStart": true }""",
    ];

    /// <summary>A generated map with its persister, its town hall shown through the construction controller.</summary>
    static MapScene Scene(List<string> models, Action<GameWorld>? beforeLoad = null)
    {
        var scene = new MapScene(seed: 7, assets: s_assets, templates: [("HallTile", """{ "name": "HallTile" }""")],
            mapComponents: s_mapComponents, objects: [ConstructionMapScene.Eras], beforeLoad: beforeLoad);
        // Registered before the test runs a frame, so models shown during those frames are
        // recorded.
        scene.game.Get<TileModelEvent>("TileModel").RegisterListener((tile, template) => models.Add($"{tile.id} {template?.name}"));
        return scene;
    }


    /// <summary>
    /// Cells are listed in map order and undiscovered ones are left out, so two results can be
    /// compared as sequences.
    /// </summary>
    static List<(int, TileState, string?)> Territory(Map map) =>
        map.cells.Where(tile => tile.isDiscovered).Select(tile => (tile.id, tile.state, tile.buildingName)).ToList();

    [Fact]
    public void ASavedMapComesBackFromTheSaveFileWithItsTownHallShown()
    {
        byte[] file;
        List<(int, TileState, string?)> played;
        int hallId;
        var models = new List<string>();
        using (var first = Scene(models))
        {
            first.game.host.RunFrames(10);
            hallId = first.map.GetMapCenter().id;
            Assert.Equal([$"{hallId} HallTile"], models);
            // Played on: a tile freed after the founding reaches the store too.
            var extra = first.map.GetMapCenter().neighbors.OfType<TileData>().First().neighbors.OfType<TileData>()
                .First(tile => tile.state == TileState.DISCOVERED);
            // The chosen tile borders a neighbour of the centre and is still DISCOVERED, not yet
            // free. Freeing it also discovers its own neighbours, so the snapshot is taken
            // afterwards.
            first.territory.SetTileFree(extra);
            played = Territory(first.map);
            var saver = first.game.StateSaveFile();
            first.game.Await(saver.SaveDataAsync());
            // Kept in memory because the first scene is disposed at the end of this block, before
            // the second writes the bytes to its own save path.
            file = File.ReadAllBytes(saver.filePath);
        }

        models.Clear();
        using var second = Scene(models, beforeLoad: game =>
        {
            var loader = game.StateSaveFile();
            File.WriteAllBytes(loader.filePath, file);
            game.Await(loader.LoadDataAsync());
        });
        // Checked before the test runs a frame, so a filled state comes from the loaded file and
        // not from a new founding.
        Assert.False(second.game.Get<MapState>("MapState").isEmpty);
        // Tile updates are dispatched one per frame, so the wait grows with the number of saved
        // tiles, plus five spare frames; 30 tiles would give 35 frames.
        second.game.host.RunFrames(played.Count + 5);

        Assert.Equal(played, Territory(second.map));
        Assert.Same(second.map.GetCell(hallId), second.territory.townHallTile);
        // Restored, not founded again: the hall is shown once, from the saved tile.
        Assert.Equal([$"{hallId} HallTile"], models);
    }
}
