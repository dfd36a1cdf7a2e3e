/*
 * Checks that a sawmill's record survives the save file, and that odd or edited values load to a
 * usable building. Played runs a first game and returns the saved text, WithWorkerLevels and
 * WithMember may alter that text, and Restored loads it in a second game and places the sawmill on
 * the same tile. The tile id is the key that links the two games. Load has to come before Place,
 * because the building takes up its record when it starts. Some tests fill the record directly
 * through Element instead of playing to that state.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Core;
using static Velmora.Core.ResourceProducer;

namespace Velmora.Game.Tests.Production;

/// <summary>A building's record going through the save file: written by one game, read by a fresh one.</summary>
public sealed class ProductionStateTests
{
    /// <summary>
    /// Frames run after placing a sawmill, enough for it to have started and restored its record.
    /// </summary>
    const int StartFrames = 3;

    // The sawmill's tile and its id on the 4 x 3 map.
    static readonly (int x, int z) s_own = (1, 1);
    /// <summary>
    /// Restored asserts this id against the map, so a change in how ids are given fails there with
    /// a clear message and not as a missing record.
    /// </summary>
    const int OwnId = 101;
    static readonly (int x, int z) s_neighbour = (2, 1);

    /// <summary>The record of the tile in the save file's buildings store; none when the tile has no element.</summary>
    static JsonElement? Record(string file, int tileId)
    {
        // The document is disposed on return and its elements die with it, so the match is cloned
        // to outlive it.
        using var document = JsonDocument.Parse(file);
        foreach (var element in document.RootElement.GetProperty("buildingsState").GetProperty("elements").EnumerateArray())
            if (element.GetProperty("k").GetInt32() == tileId) return element.GetProperty("v").Clone();
        // Null means only that no record has this key; a file without the store makes GetProperty
        // throw instead.
        return null;
    }

    /// <summary>The file with the tile's record given other worker levels.</summary>
    static string WithWorkerLevels(string file, int tileId, params int[] levels)
    {
        // JsonNode can be edited in place, which JsonDocument cannot. The whole "w" array is
        // replaced, so the number of levels given is also the number of workers in the file.
        var root = JsonNode.Parse(file)!;
        foreach (var element in root["buildingsState"]!["elements"]!.AsArray())
            if (element!["k"]!.GetValue<int>() == tileId) element["v"]!["w"] = new JsonArray([.. levels.Select(l => (JsonNode)l)]);
        return root.ToJsonString();
    }

    /// <summary>The file with one member of the tile's record replaced by a JSON value, as a player editing it would.</summary>
    static string WithMember(string file, int tileId, string member, string json)
    {
        // The replacement is given as JSON text, so "99" becomes a number and "[-5]" an array.
        // With no matching record the content stays as it was.
        var root = JsonNode.Parse(file)!;
        foreach (var element in root["buildingsState"]!["elements"]!.AsArray())
            if (element!["k"]!.GetValue<int>() == tileId) element["v"]![member] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>Saves what <paramref name="play"/> leaves in a first game and gives the file's text.</summary>
    static string Played(Action<ProductionWorld> play)
    {
        // The text is read before the using disposes the first game, so the two games never run
        // side by side.
        using var first = new ProductionWorld();
        play(first);
        return first.Save();
    }

    /// <summary>A fresh game that read the file and placed the sawmill on the same tile, started.</summary>
    static (ProductionWorld world, ProductionBuilding building) Restored(string file, bool withWorker = true, Action<ProductionWorld>? before = null)
    {
        // On success the caller owns the world and has to dispose it, which is why callers wrap it
        // in a using block.
        var world = new ProductionWorld();
        try
        {
            Assert.Equal(OwnId, world.Tile(s_own.x, s_own.z).id);
            before?.Invoke(world);
            // Loading precedes placing: a sawmill started on an empty store would count as new.
            world.Load(file);
            var building = world.Place(world.Tile(s_own.x, s_own.z), withWorker);
            world.RunFrames(StartFrames);
            return (world, building);
        }
        catch
        {
            // The caller never gets the world to dispose; the next test needs the loop gone.
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The store's own record, not a copy: values set on it reach the next save and any sawmill
    /// placed afterwards on that tile.
    /// </summary>
    static ProductionBuildingState Element(ProductionWorld world) => world.buildings.GetState(world.Tile(s_own.x, s_own.z).id);

    [Fact]
    public void TheRecordIsWrittenUnderItsShortKeys()
    {
        // Copied out of the lambda because the first game is gone by the time the file is checked.
        int neighbourId = -1;
        var file = Played(world =>
        {
            var own = world.Tile(s_own.x, s_own.z);
            var neighbour = world.Tile(s_neighbour.x, s_neighbour.z);
            neighbourId = neighbour.id;
            // A read-only depot keeps the sawmill from drawing on the bank, so its input stores
            // hold only what the test sinks.
            world.Depot(neighbour, readOnly: true);
            var building = world.Place(own, beforeWake: _ => own.SetAssignedNeighbour(neighbour.id));
            world.RunFrames(StartFrames);
            // Without the arrival the record would still say Preproduction.
            world.carriers[0].Teleport(own);
            world.RunFrames(2);
            // Coal without wood cannot start a cycle, so the 3 stay in the store and the output
            // stays at 0.
            building.producer!.Sink(ProductionWorld.Of(world.coal, 3));
            building.buildingConfig!.SetLevel(4);
        });

        var record = Record(file, OwnId)!.Value;

        // Sorted on both sides, so the order of keys in the file is free but a missing or
        // additional key fails.
        Assert.Equal(["in", "lvl", "nid", "out", "r", "st", "t", "w"], record.EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(4, record.GetProperty("lvl").GetInt32());
        Assert.Equal(1, record.GetProperty("r").GetInt32());
        Assert.Equal((int)ProductionState.Producing, record.GetProperty("st").GetInt32());
        Assert.Equal(neighbourId, record.GetProperty("nid").GetInt32());
        // Amounts stand in the order of the plank's production cost: wood first, then coal.
        Assert.Equal([0L, 3L], record.GetProperty("in").EnumerateArray().Select(e => e.GetInt64()));
        Assert.Equal([1], record.GetProperty("w").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0L, record.GetProperty("out").GetInt64());
    }

    [Fact]
    public void TwoWorkersAreWrittenAndAThirdLevelInTheFileMakesAThirdWorker()
    {
        var file = Played(world =>
        {
            // Filled before Place, so the sawmill starts with two levels in its record and adds a
            // second worker to the one it was placed with.
            var element = Element(world);
            (element.Level, element.Tier, element.WorkerLevels) = (2, 1, [1, 4]);
            var building = world.Place(world.Tile(s_own.x, s_own.z));
            world.RunFrames(StartFrames);
            Assert.Equal(2, building.activeWorkers.Count);
            // Moves the level off the seeded 2, so the 3 read back later must come from the
            // building's own write.
            building.buildingConfig!.SetLevel(3);
        });
        Assert.Equal([1, 4], Record(file, OwnId)!.Value.GetProperty("w").EnumerateArray().Select(e => e.GetInt32()));

        var (world, building) = Restored(WithWorkerLevels(file, OwnId, 1, 4, 6));
        using (world)
        {
            Assert.Equal([1, 4, 6], building.activeWorkers.Select(w => w.level));
            // Distinct objects show that the added workers are separate walkers and not one listed
            // three times.
            Assert.Equal(3, building.activeWorkers.Select(w => w.sceneObject).Distinct().Count());
            Assert.All(building.activeWorkers, w => Assert.Same(building, w.homeBuilding));
            Assert.Equal(3, building.buildingConfig!.level);
        }
    }

    // A carrier's upgrade is the building's only change here: nothing else writes the record before the save.
    [Fact]
    public void ACarriersUpgradeAloneIsWrittenToTheRecord()
    {
        var file = Played(world =>
        {
            var building = world.Place(world.Tile(s_own.x, s_own.z));
            world.RunFrames(StartFrames);
            Assert.True(building.activeWorkers[0].config!.SetLevel(3));
        });

        Assert.Equal([3], Record(file, OwnId)!.Value.GetProperty("w").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void ASavedLevelWithoutWorkerLevelsKeepsTheWorkerAtLevelOne()
    {
        var file = Played(world =>
        {
            // WorkerLevels is left out on purpose and no sawmill is placed, so the file holds just
            // these values. The worker must fall back to 1 and not take the building's 4.
            var element = Element(world);
            (element.Level, element.Tier, element.InputAmounts, element.ProductionState) = (4, 1, [0, 0], ProductionState.Producing);
        });

        var (world, building) = Restored(file);
        using (world)
        {
            Assert.Equal(4, building.buildingConfig!.level);
            Assert.Equal([1], building.activeWorkers.Select(w => w.level));
            Assert.Equal(ProductionState.Producing, building.producer!.productionState);
        }
    }

    [Fact]
    public void ABuildingSavedFaintedFaintsAgainWhenItStarts()
    {
        var file = Played(world =>
        {
            var building = world.Place(world.Tile(s_own.x, s_own.z), withWorker: false);
            world.RunFrames(StartFrames);
            building.Faint();
        });
        Assert.Equal((int)ProductionState.Stopped, Record(file, OwnId)!.Value.GetProperty("st").GetInt32());

        int faints = 0;
        // Restored is not used here because it has already run the start frames when it returns,
        // and the faint listener must be in place before them.
        var world = new ProductionWorld();
        using (world)
        {
            world.Load(file);
            var building = world.Place(world.Tile(s_own.x, s_own.z), withWorker: false);
            building.events.onFaint.AddListener(() => faints++);
            world.RunFrames(StartFrames);

            Assert.True(building.isStopped);
            // Exactly one: the restored stop is announced, but not repeated on later frames.
            Assert.Equal(1, faints);
            // Not new: no first carrier.
            Assert.Empty(world.carriers);

            building.Recover();
            Assert.Equal(ProductionState.Producing, building.producer!.productionState);
        }
    }

    [Fact]
    public void ADemolishedBuildingLeavesTheSaveFile()
    {
        string before = "";
        var file = Played(world =>
        {
            // Place does not go through the construction plan, so its level is set by hand to give
            // Demolish something to count down from 1 to 0.
            world.Get<ConstructionPlan>("SawmillPlan").SetLevel(1);
            var building = world.Place(world.Tile(s_own.x, s_own.z), withWorker: false);
            world.RunFrames(StartFrames);
            building.buildingConfig!.SetLevel(2);
            before = world.Save();
            building.Demolish();
            Assert.Equal(0, world.Get<ConstructionPlan>("SawmillPlan").level);
        });

        // Shows that the record did exist, so its absence below is the work of Demolish.
        Assert.NotNull(Record(before, OwnId));
        Assert.Null(Record(file, OwnId));
    }

    /// <summary>
    /// The config has tiers 1 to 3, so 9 is held at 3 and 0 is raised to 1, each with a warning,
    /// while 2 passes silently.
    /// </summary>
    [Theory]
    [InlineData(9, 3, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 2, false)]
    public void ASavedTierIsKeptWithinTheConfigsTiers(int savedTier, int restoredTier, bool warned)
    {
        var file = Played(world =>
        {
            // Level 5 is allowed in each tier, being the last of tier 1, so correcting the tier
            // leaves it alone.
            var element = Element(world);
            (element.Level, element.Tier, element.WorkerLevels) = (5, savedTier, [1]);
        });

        var (world, building) = Restored(file);
        using (world)
        {
            Assert.Equal(restoredTier, building.buildingConfig!.tier.number);
            Assert.Equal(5, building.buildingConfig.level);
            Assert.Equal(warned, world.warnings.Any(w => w.Contains($"restored tier {savedTier}", StringComparison.Ordinal)));
        }
    }

    // The sawmill's tier 3 caps its level at 15; the carrier's levels end at 10.
    [Theory]
    [InlineData("lvl", "2147483647", 15, 1, ProductionState.Producing, "restored level 2147483647 is outside 1 to 15")]
    [InlineData("lvl", "-5", 1, 1, ProductionState.Producing, "restored level -5 is outside 1 to 15")]
    [InlineData("w", "[2147483647]", 5, 10, ProductionState.Producing, "worker 0: restored level 2147483647 is outside 1 to 10")]
    [InlineData("w", "[-5]", 5, 1, ProductionState.Producing, "worker 0: restored level -5 is outside 1 to 10")]
    // The refused stage leaves a new record's Preproduction, and with no town hall production begins at once.
    [InlineData("st", "99", 5, 1, ProductionState.Producing, "\"buildingsState.elements[0].v.st\" holds 99")]
    public void AnEditedRecordLoadsToASoundBuildingWithOneWarning(string member, string json, int level, int workerLevel, ProductionState stage, string warned)
    {
        var file = Played(world =>
        {
            // Sound values throughout, so the single member edited afterwards is the only cause
            // for a warning. Tier 3 gives the level its full range of 1 to 15.
            var element = Element(world);
            (element.Level, element.Tier, element.WorkerLevels, element.InputAmounts, element.ProductionState) = (5, 3, [1], [0, 0], ProductionState.Producing);
        });

        var (world, building) = Restored(WithMember(file, OwnId, member, json));
        using (world)
        {
            // An edited level moves to the nearest end of its range, 2147483647 to 15 and -5 to 1,
            // without touching the tier.
            Assert.Equal((level, 3), (building.buildingConfig!.level, building.buildingConfig.tier.number));
            Assert.Equal([workerLevel], building.activeWorkers.Select(w => w.level));
            Assert.Equal(stage, building.producer!.productionState);
            // The fixture's walkers have no resolver and no navigation; everything else said is about the record.
            var warning = Assert.Single(world.warnings, w => !w.StartsWith("No DependencyResolver", StringComparison.Ordinal) && !w.Contains("no navigation", StringComparison.Ordinal));
            // The path in the "st" row ends in elements[0] because the file holds a single record.
            Assert.Contains(warned, warning, StringComparison.Ordinal);
            Assert.StartsWith("Buildings", warning, StringComparison.Ordinal);
            // Nothing the economy does with the held levels overflows.
            world.RunFrames(20);
            // The 20 frames before this last 2 s, so production runs with the corrected level
            // before the errors are searched.
            Assert.DoesNotContain(world.errors, e => e.Contains("Infinity", StringComparison.Ordinal));
        }
    }
}
