using Kestrune.Common.Quests;
using Platform.Assets;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Quests;

/// <summary>Which tile each go-to objective selects, in one-row maps set up by hand.</summary>
public sealed class GoToListenerTests
{
    // Each entry is one occupied tile from column 0: "-" is a building with no producer, a number a producer's storage.
    [Theory]
    [InlineData(BuildingType.Farm, "50 80", 1)]
    [InlineData(BuildingType.Farm, "80 80", 0)]  // equal storage: the first in map order
    [InlineData(BuildingType.Farm, "- 10", 1)]
    [InlineData(BuildingType.Warehouse, "- -", 0)] // depots hold no producer: still found, the first
    public void ABuildingObjectiveSelectsTheBuildingOfItsTypeWithTheLargestStorage(BuildingType type, string storages, int expected)
    {
        using var world = new GoToWorld("11111");
        var entries = storages.Split(' ');
        for (int x = 0; x < entries.Length; x++)
            world.Put(x, type, entries[x] == "-" ? null : long.Parse(entries[x]));
        world.Put(entries.Length, BuildingType.Bakery, storage: 500);

        world.GoTo<GoToBuilding>(world.Building("Subject", type));

        Assert.Equal([expected], world.selected);
        Assert.Empty(world.errors);
    }

    // Tiles: a warehouse, a farm (10), fishermen storing 20 and 30.
    [Theory]
    [InlineData("FishingBoat", 3)]
    [InlineData("Cart", 1)] // not a fishing transporter: the first building but a warehouse
    [InlineData(null, 1)]
    public void ATransporterObjectiveSelectsTheFishermanOnlyForAFishingTransporter(string? transporter, int expected)
    {
        using var world = new GoToWorld("11111");
        world.Put(0, BuildingType.Warehouse);
        world.Put(1, BuildingType.Farm, 10);
        world.Put(2, BuildingType.Fisherman, 20);
        world.Put(3, BuildingType.Fisherman, 30);

        world.GoTo<GoToBuilding>(transporter is null ? null : world.Create<ResourceTransporterConfig>(transporter));

        Assert.Equal([expected], world.selected);
    }

    // Column 0 Forest, 1..5 Grass; tile 1 DISCOVERED, 2 FREE, 3 in construction of a house, 4 of a farm, 5 hidden.
    [Theory]
    [InlineData("farm", true, 4)]
    [InlineData("farm", false, 2)]   // no site yet: FREE before DISCOVERED
    [InlineData("composite", true, 4)]
    [InlineData("forest lodge", true, 0)]
    [InlineData("mountain hut", true, -1)]
    [InlineData("plain subject", true, -1)]
    public void AConstructionObjectiveSelectsTheSiteBeforeAFreeTileBeforeOneToBuy(string subject, bool farmSite, int expected)
    {
        using var world = new GoToWorld("211111");
        world.SetState(0, TileState.FREE);
        world.SetState(1, TileState.DISCOVERED);
        world.SetState(2, TileState.FREE);
        world.Put(3, BuildingType.House, state: TileState.CONSTRUCTION);
        if (farmSite) world.Put(4, BuildingType.Farm, state: TileState.CONSTRUCTION);
        var farm = world.Building("Farm", BuildingType.Farm);
        var composite = world.Composite("AnyFarm", world.Create<ResourceConfig>("Wood"), farm);
        DataAsset target = subject switch
        {
            "farm" => farm,
            "composite" => composite,
            "forest lodge" => world.Building("Lodge", BuildingType.Woodcutter, TileType.Forest),
            "mountain hut" => world.Building("Hut", BuildingType.Stonecutter, TileType.Mountain),
            _ => world.Create<ResourceConfig>("Stone"),
        };

        world.GoTo<GoToConstruction>(target);

        Assert.Equal(expected < 0 ? [] : [expected], world.selected);
    }

    // Nine grass tiles, the centre is column 4; columns 2 and 6 lie at the same distance from it.
    [Theory]
    [InlineData("2 6", "", 6)]       // a tie: the later tile
    [InlineData("1 6", "", 6)]
    [InlineData("2 7", "3", 2)]      // a nearer tile already built on does not count
    [InlineData("", "3", -1)]
    public void ATerrainObjectiveSelectsTheTileToBuyNearestTheCentre(string discovered, string occupied, int expected)
    {
        using var world = new GoToWorld("111111111");
        foreach (var x in Columns(discovered)) world.SetState(x, TileState.DISCOVERED);
        foreach (var x in Columns(occupied)) world.Put(x, BuildingType.House);
        var subject = world.Create<TileSubject>("GrassLand");
        subject.TileType = TileType.Grass;

        world.GoTo<GoToTileOfType>(subject);

        Assert.Equal(expected < 0 ? [] : [expected], world.selected);
    }

    [Fact]
    public void TheClosestTileOfATypeIsAnyNotBuiltOnAndATerrainObjectiveNeedsATileSubject()
    {
        using var world = new GoToWorld("1112111");
        world.Put(3, BuildingType.Woodcutter, state: TileState.OCCUPIED);
        world.SetState(1, TileState.DISCOVERED);

        var listener = world.GoTo<GoToTileOfType>(world.Create<ResourceConfig>("Wood"));

        Assert.Empty(world.selected);
        Assert.Null(listener.FindClosest(TileType.Forest));
        Assert.Equal(4, listener.FindClosest(TileType.Grass)!.id / 100); // hidden, but nearest and not built on; a tie with 2 goes to the later
        Assert.Equal(1, listener.FindTileOfType(TileType.Grass)!.id / 100);
    }

    [Theory]
    [InlineData(false, -1, -1)]
    [InlineData(true, 1, 3)]
    public void TheTileToBuyAndTheWonderAreTheFirstOfTheirKind(bool present, int discovered, int wonder)
    {
        using var world = new GoToWorld("11111");
        world.Put(0, BuildingType.House);
        if (present)
        {
            world.SetState(1, TileState.DISCOVERED);
            world.SetState(2, TileState.DISCOVERED);
            world.Put(3, BuildingType.Wonder);
            world.Put(4, BuildingType.Wonder);
        }

        world.GoTo<GoToDiscoveredTile>(world.Create<ResourceConfig>("Wood"));
        world.GoTo<GoToWorldWonder>(null);

        Assert.Equal([.. new[] { discovered, wonder }.Where(x => x >= 0)], world.selected);
    }

    // The registry lists a town hall (it makes nothing) first, then a sawmill and two fishermen.
    [Theory]
    [InlineData("Fish", 2)]
    [InlineData("Plank", 1)]
    [InlineData("Coal", -1)] // nothing produces it
    public void AResourceObjectiveSelectsTheFirstBuildingOfTheTypeThatProducesIt(string resource, int expected)
    {
        using var world = new GoToWorld("11111");
        var fish = world.Create<ResourceConfig>("Fish");
        var plank = world.Create<ResourceConfig>("Plank");
        var registry = world.Create<BuildingRegistry>("Registry");
        registry.buildingConfigs =
        [
            world.Building("Townhall", BuildingType.Warehouse), world.Building("Sawmill", BuildingType.Sawmill, produces: plank),
            world.Building("Fisherman", BuildingType.Fisherman, produces: fish), world.Building("Fisherman2", BuildingType.Farm, produces: fish),
        ];
        world.Put(0, BuildingType.Warehouse);
        world.Put(1, BuildingType.Sawmill, 10);
        world.Put(2, BuildingType.Fisherman, 10);
        world.Put(3, BuildingType.Fisherman, 90);
        world.Put(4, BuildingType.Farm, 10);
        var subject = resource switch { "Fish" => fish, "Plank" => plank, _ => world.Create<ResourceConfig>(resource) };

        world.GoTo<GoToResource>(subject, ("_buildingsRegistry", registry));

        Assert.Equal(expected < 0 ? [] : [expected], world.selected);
        Assert.Empty(world.errors);
    }

    static IEnumerable<int> Columns(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
}
