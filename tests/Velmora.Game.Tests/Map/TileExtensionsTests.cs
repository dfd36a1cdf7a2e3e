using Kestrune.Common.Economy;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

/// <summary>Which neighbours a building hands its output to, and the tile's localized name.</summary>
public sealed class TileExtensionsTests : IDisposable
{
    readonly GameWorld _game = new();

    public TileExtensionsTests()
    {
        var tables = Path.Combine(_game.contentDirectory, "localization", "en");
        Directory.CreateDirectory(tables);
        // The table names grass alone, which leaves other terrain to show the fallback.
        File.WriteAllText(Path.Combine(tables, "Tiles.json"), """{ "entries": { "Tile.Grass": "Meadow" } }""");
        _game.LoadAssets(
            ("Fish.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Fish" }"""),
            ("Stone.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Stone" }"""),
            ("FishCrate.json", """
                { "$type": "Velmora.Core.SubResourceConfig", "$name": "FishCrate",
                  "parentResource": { "$asset": "Fish" }, "countability": { "_baseValue": 10 } }
                """));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null name stays null, which lets a theory row describe a provider without a primary type.
    /// </summary>
    CurrencyType? Type(string? name) => name is null ? null : _game.Get<CurrencyType>(name);

    /// <summary>
    /// A provider without a primary type matches any demand in these rows. A sub-resource satisfies
    /// demand for its parent, so FishCrate goes to a sink wanting Fish, but Fish does not go to one
    /// wanting FishCrate. An occupied warehouse gets nothing even when the types match.
    /// </summary>
    [Theory]
    // provider's primary type, the sink's demand, whether the sink's tile is an occupied warehouse
    [InlineData("Fish", "Fish", false, true)]
    [InlineData("Fish", "Stone", false, false)]
    [InlineData(null, "Stone", false, true)]
    [InlineData("FishCrate", "Fish", false, true)]
    [InlineData("Fish", "FishCrate", false, false)]
    [InlineData("Fish", "Fish", true, false)]
    public void A_provider_delivers_to_a_neighbouring_sink_that_wants_its_type(string? provides, string wants, bool sinkIsWarehouse, bool expected)
    {
        var map = TestMaps.Build("111");
        var (from, to, far) = (map.GetCell(0, 0), map.GetCell(1, 0), map.GetCell(2, 0));
        map.SetTileState(from, TileState.OCCUPIED, BuildingType.Farm, "Farm");
        map.SetTileState(to, TileState.OCCUPIED, sinkIsWarehouse ? BuildingType.Warehouse : BuildingType.Farm, "Other");
        from.SetTileObject(new Provider(Type(provides)));
        to.SetTileObject(new Wanting(new currency(5, Type(wants))));
        // The far tile wants the same type but lies two columns away, so a list holding just the
        // middle tile proves that distance counts.
        far.SetTileObject(new Wanting(new currency(5, Type(wants))));

        Assert.Equal(expected, from.IsResourceNeighbour(to));
        Assert.Equal(expected ? [to] : [], from.GetResourceNeighbours());
    }

    [Fact]
    public void Tiles_with_nothing_on_them_or_the_wrong_roles_take_no_part()
    {
        var map = TestMaps.Build("11");
        var (a, b) = (map.GetCell(0, 0), map.GetCell(1, 0));

        Assert.False(a.IsSubjectToResourceConnection());
        b.SetTileObject(new Wanting(new currency(5, Type("Fish"))));
        // The sink is ready, but the first tile has no object and so nothing to provide.
        Assert.False(a.IsResourceNeighbour(b));

        // A sink is no provider, whatever it wants.
        a.SetTileObject(new Wanting(new currency(5, Type("Fish"))));
        Assert.False(a.IsResourceNeighbour(b));

        // A warehouse tile that is only planned still counts; occupied, it leaves neighbour delivery.
        map.SetTileState(b, TileState.CONSTRUCTION, BuildingType.Warehouse, "Warehouse");
        b.SetTileObject("site");
        // A plain string is enough as the tile object here: the tile takes part without being a
        // provider or a sink.
        Assert.True(b.IsSubjectToResourceConnection());
        Assert.True(a.IsNeighbour(b));
        Assert.False(a.IsNeighbour(a));
    }

    [Fact]
    public void The_tile_name_comes_from_the_table_or_falls_back_to_the_type()
    {
        var map = TestMaps.Build("14");

        Assert.Equal("Meadow", map.GetCell(0, 0).GetLocalizedTileName("Tiles"));
        // The mountain has no table entry, so its enum name is returned instead of a blank or a
        // key.
        Assert.Equal(map.GetCell(1, 0).type.ToString(), map.GetCell(1, 0).GetLocalizedTileName("Tiles"));
    }

    /// <summary>
    /// Matching is tested through primaryType; the amounts are zero because no test moves
    /// resources.
    /// </summary>
    sealed class Provider(CurrencyType? primary) : IResourceProvider
    {
        public CurrencyType? primaryType => primary;
        public currency Provide(currency amount) => currency.OfValue(0, amount.type);
        public currency GetAmount(CurrencyType type) => currency.OfValue(0, type);
    }

    /// <summary>
    /// The demand shows in the array alone. The per-type overload reports zero even for a wanted
    /// type, so a connection that relied on it would find nothing to deliver.
    /// </summary>
    sealed class Wanting(params currency[] demand) : IResourceSink
    {
        public currency[] GetDemand() => demand;
        public currency GetDemand(CurrencyType type) => currency.OfValue(0, type);
        public void Sink(currency amount) { }
    }
}
