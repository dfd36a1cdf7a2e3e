/*
 * Loads a scene in which the map builder's centre-founded event calls Place on an object whose
 * children are StaticTile markers, then runs frames and reads the map. Scene() writes the markers
 * from s_markers, so their order there fixes both their names and the indexes the assertions use.
 * On a new map the two reachable markers become buildings and the third is reported as an error. A
 * map restored before the first frame gets no building and keeps its markers.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Builders;

/// <summary>
/// The first buildings of a new game go up around the founded town hall, at the markers' offsets from the centre,
/// and never on a restored map.
/// </summary>
public sealed class StartingBuildingsTests : IDisposable
{
    readonly List<string> _errors = [];

    /// <summary>
    /// The log event is static and outlives the test, so the handler is added per test instance and
    /// taken off in Dispose; left on, it would also collect the errors of later tests.
    /// </summary>
    public StartingBuildingsTests() => Log.messageLogged += OnLogged;

    public void Dispose() => Log.messageLogged -= OnLogged;

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Error) _errors.Add(entry.message);
    }

    // One tile east of the centre and one beyond the centre's north-east neighbour; the last marker lies off the map.
    static readonly (string name, Vector3 offset)[] s_markers =
        [("Woodcutter", new Vector3(2f, 0f, 0f)), ("Warehouse", new Vector3(2f, 0f, 2 * 1.7320508f)), ("Woodcutter", new Vector3(40f, 0f, 0f))];

    static MapScene Scene()
    {
        // The index i gives the name, so the marker that lies off the map is Marker2, which the
        // error assertion looks for.
        var markers = string.Join(", ", s_markers.Select((m, i) => $$"""
            { "name": "Marker{{i}}", "transform": { "position": [{{m.offset.X}}, 0, {{m.offset.Z}}] },
              "components": [ { "$type": "Velmora.World.StaticTile", "State": "OCCUPIED", "Building": { "$asset": "{{m.name}}" } } ] }
            """));
        // MapScene's own builder is left out because the one in mapComponents carries the event
        // wiring; scene.dynamicMap still finds it by type. The markers' parent stands at (100, 0,
        // 100), yet the buildings are expected at centre plus offset, so the parent's position
        // must not count.
        return new MapScene(size: 8, withBuilder: false,
            assets: [
                ("Woodcutter.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Woodcutter", "_identifier": "40000000000000000000000000000001", "type": "Woodcutter" }"""),
                ("Warehouse.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Warehouse", "_identifier": "40000000000000000000000000000002", "type": "Warehouse" }"""),
            ],
            mapComponents: ["""
                { "$type": "Velmora.World.DynamicMap", "_map": { "$asset": "Map" }, "_config": { "$asset": "MapConfig" },
                  "_mapGenerator": { "$asset": "Generator" }, "_townHallConfig": { "$asset": "Townhall" },
                  "_onCentreFounded": { "calls": [ { "target": { "$ref": "Starting", "$component": "Velmora.World.StartingBuildings" }, "method": "Place" } ] } }
                """],
            objects: [$$"""
                { "name": "Starting", "transform": { "position": [100, 0, 100] },
                  "components": [ { "$type": "Kestrune.Common.AutoResolver" }, { "$type": "Velmora.World.StartingBuildings", "_map": { "$asset": "Map" } } ],
                  "children": [ {{markers}} ] }
                """]);
    }

    [Fact]
    public void ANewMapGetsTheMarkedBuildingsAtTheirOffsetsFromTheCentre()
    {
        using var scene = Scene();

        scene.game.host.RunFrame();

        var centre = scene.map.GetMapCenter();
        var east = scene.map.GetCell(centre.position + s_markers[0].offset)!;
        var beyond = scene.map.GetCell(centre.position + s_markers[1].offset)!;
        Assert.Equal(1, centre.DistanceTo(east));
        Assert.Equal(2, centre.DistanceTo(beyond));
        Assert.Equal((TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter"), (east.state, east.buildingType, east.buildingName));
        Assert.Equal((TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse"), (beyond.state, beyond.buildingType, beyond.buildingName));
        // The centre is excluded because the town hall occupies it; two others means that the
        // third marker placed nothing.
        Assert.Equal(2, scene.map.cells.Count(tile => tile.state == TileState.OCCUPIED && tile != centre));
        Assert.Contains(_errors, e => e.Contains("Marker2", StringComparison.Ordinal) && e.Contains("off the 8 by 8 map", StringComparison.Ordinal));
        scene.game.host.RunFrame();
        Assert.Empty(SceneManager.FindObjectsOfType<StaticTile>());
    }

    [Fact]
    public void ARestoredMapKeepsItsOwnTiles()
    {
        using var scene = Scene();
        var state = new MapState { seed = 3 };
        // The key 101 is the id of cell (1, 1), in the same form as 202 for cell (2, 2).
        var entry = state.GetState(1 * 100 + 1);
        (entry.tileState, entry.buildingType, entry.buildingName) = (TileState.FREE, BuildingType.None, null);

        // Restoring has to come before the first frame, since that is the frame in which a new map
        // founds its centre.
        scene.dynamicMap.Restore(state);
        scene.game.host.RunFrames(2);

        Assert.DoesNotContain(scene.map.cells, tile => tile.state == TileState.OCCUPIED);
        // All three markers still stand after as many frames as removed them on a new map, which
        // shows that Place did not run.
        Assert.Equal(s_markers.Length, SceneManager.FindObjectsOfType<StaticTile>().Length);
    }
}
