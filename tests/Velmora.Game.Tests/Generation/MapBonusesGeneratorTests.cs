/*
 * Checks how a map bonuses generator turns one value per cell into a bonus per tile. Generate
 * matches each value with the definition whose chance band it falls in; ApplyBonus, which some
 * tests call on a single tile, sets a definition's bonus if its type and the terrain allow one.
 * FixedGenerator takes the values from a function so that a test can pick the band, while
 * SeededPerlin keeps the noise and sets only its seed, scale and definitions.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Velmora.Economy;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class MapBonusesGeneratorTests
{
    /// <summary>
    /// These can be static because the tests only compare them by reference or by name.
    /// </summary>
    static readonly RewardPool ChestPool = new() { name = "ChestPool" };
    static readonly TileBooster Wood = new() { name = "Wood" };
    static readonly TileBooster Planks = new() { name = "Planks" };
    static readonly TileBooster Stone = new() { name = "Stone" };

    /// <summary>A generator whose cell values come from a function, over definitions given in code.</summary>
    sealed class FixedGenerator : MapBonusesGenerator
    {
        readonly Func<int, int, float> _value;

        public FixedGenerator(Func<int, int, float> value, params MapBonusDefinition[] bonuses)
        {
            _value = value;
            _bonuses = bonuses;
        }

        /// <summary>
        /// The function may return values outside 0..1, which lets a test go past the last band.
        /// </summary>
        public override float GetCellValue(int x, int y) => _value(x, y);
    }

    sealed class SeededPerlin : PerlinNoiseMapBonusesGenerator
    {
        public SeededPerlin(int seed, params MapBonusDefinition[] bonuses)
        {
            _seed = seed;
            _bonuses = bonuses;
            scale = 4;
        }
    }

    static MapBonusDefinition Boosters(params TileBoosters[] entries) => new(1f, MapBonusType.TileBooster, null, entries);

    static TileData Tile(TileType type, int x, int z) =>
        new(0, Vector3.Zero, new HexCoordinates(x, z), (int)type, 0f);

    /// <summary>
    /// The digits are terrain levels. 7x + 3z has the same remainder by 3 as x, so every row reads
    /// 123123... and the terrains form columns: x = 4 gives 28 % 3 = 1, hence '2', in row 0, and 31
    /// % 3 = 1 in row 1.
    /// </summary>
    static string[] Mixed(int size) =>
        [.. Enumerable.Range(0, size).Select(z => new string([.. Enumerable.Range(0, size).Select(x => (char)('1' + (x * 7 + z * 3) % 3))]))];

    static string?[] Bonuses(Map map) => [.. map.cells.Select(t => t.bonus is null ? null : $"{t.bonus.type} {t.bonus.booster?.name ?? t.bonus.reward?.name}")];

    [Fact]
    public void ASeedGivesTheSameBonusesAndAnotherSeedOthers()
    {
        // Chances 2, 1 and 1 make bands that end at 0.5, 0.75 and 1. Hill has no booster entry, so
        // a Hill tile in the last band stays bare.
        MapBonusDefinition[] definitions = [new(2f, MapBonusType.None), new(1f, MapBonusType.TreasureChest, ChestPool),
            Boosters(new(TileType.Grass, Wood, Stone), new(TileType.Forest, Planks))];
        // Generate writes the bonuses into the map it is given, so each run needs a map of its
        // own.
        var first = TestMaps.Build(Mixed(12));
        var second = TestMaps.Build(Mixed(12));
        var other = TestMaps.Build(Mixed(12));

        new SeededPerlin(3, definitions).Generate(first);
        new SeededPerlin(3, definitions).Generate(second);
        new SeededPerlin(17, definitions).Generate(other);

        Assert.Equal(Bonuses(first), Bonuses(second));
        Assert.NotEqual(Bonuses(first), Bonuses(other));
        // Without this, a generator that placed nothing would pass the equality check above.
        Assert.Contains(Bonuses(first), b => b is not null);
    }

    // Chances 1 and 1 split 0..1 at 0.5; entry 0 is applied to the cells that draw it.
    [Theory]
    [InlineData(MapBonusType.None, 0.25f, null)]
    [InlineData(MapBonusType.None, 0.75f, MapBonusType.TreasureChest)]
    [InlineData(MapBonusType.ResourcesSupply, 0.25f, MapBonusType.ResourcesSupply)]
    [InlineData(MapBonusType.ResourcesSupply, 1.5f, null)] // past every band: no definition at all
    public void EachCellGetsTheDefinitionItsValueFallsOn(MapBonusType first, float value, MapBonusType? expected)
    {
        var map = TestMaps.Build("11", "11");

        new FixedGenerator((_, _) => value, new(1f, first, ChestPool), new(1f, MapBonusType.TreasureChest, ChestPool)).Generate(map);

        // A null expectation covers two paths that look alike on the tile: a None definition was
        // drawn, or no definition was.
        Assert.All(map.cells, tile => Assert.Equal(expected, tile.bonus?.type));
        Assert.All(map.cells, tile => Assert.Equal(expected is null ? null : ChestPool, tile.bonus?.reward));
    }

    // The chances are summed once for the whole map, by the weighted pick's rule: a negative or NaN chance counts
    // for nothing, an infinite one takes every cell.
    [Theory]
    [InlineData(-5f, 0.75f, 2)]
    [InlineData(float.NaN, 0.75f, 2)]
    [InlineData(float.PositiveInfinity, 0.1f, 1)]
    public void OddChancesAreWeighedAsTheWeightedPickDoes(float middle, float value, int expected)
    {
        var map = TestMaps.Build("11", "11");
        var generator = new FixedGenerator((_, _) => value,
            new(1f, MapBonusType.None), new(middle, MapBonusType.ResourcesSupply, ChestPool), new(1f, MapBonusType.TreasureChest, ChestPool));

        generator.Generate(map);

        // bonusesElevation holds the index of the definition drawn for each cell. With -5 counted
        // as 0 the total is 2, so entry 0 ends at 0.5, entry 1 has no width and 0.75 falls to
        // entry 2. With an infinite chance even 0.1 goes to entry 1.
        Assert.All(generator.bonusesElevation.Cast<int>(), index => Assert.Equal(expected, index));
    }

    [Fact]
    public void CellsAreReadWithTheirOwnColumnAndRow()
    {
        var map = TestMaps.Build("111", "111");

        // Only column 2 of row 1 falls in the chest's band.
        new FixedGenerator((x, z) => x == 2 && z == 1 ? 0.9f : 0.1f,
            new(1f, MapBonusType.None), new(1f, MapBonusType.TreasureChest, ChestPool)).Generate(map);

        // If column and row were swapped, the chest would need a row 2, which this map of two rows
        // lacks, and no tile would have a bonus.
        Assert.Equal([map.GetCell(2, 1)], map.cells.Where(t => t.bonus is not null));
    }

    [Theory]
    [InlineData(TileType.Mountain)] // listed, but never boosted
    [InlineData(TileType.Hill)] // no boosters for it
    public void ABoosterDefinitionLeavesSomeTerrainsBare(TileType type)
    {
        var tile = Tile(type, 1, 0);

        MapBonusesGenerator.ApplyBonus(tile, Boosters(new(TileType.Mountain, Stone), new(TileType.Forest, Wood)));

        Assert.Null(tile.bonus);
    }

    [Theory]
    [InlineData(MapBonusType.None)]
    [InlineData((MapBonusType)9)]
    public void NoneAndUnknownKindsPlaceNothing(MapBonusType type)
    {
        var tile = Tile(TileType.Grass, 1, 0);

        // A pool and a Grass booster are both supplied, so only the type can be the reason that
        // the tile stays bare.
        MapBonusesGenerator.ApplyBonus(tile, new(1f, type, ChestPool, new TileBoosters(TileType.Grass, Wood)));

        Assert.Null(tile.bonus);
    }

    // Cube coordinates (x, y, z) with y = -x - z.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 200)]
    [InlineData(2, -1, 600)]
    [InlineData(-3, 5, 3800)]
    public void ATilesSeedIsItsSquaredCubeCoordinatesTimesAHundred(int x, int z, int seed) =>
        Assert.Equal(seed, MapBonusesGenerator.GetTileSeed(new HexCoordinates(x, z)));

    [Fact]
    public void TilesOfOneCubePatternGetOneBooster()
    {
        // (1, -1, 0) and (0, 1, -1).
        var a = Tile(TileType.Forest, 1, 0);
        var b = Tile(TileType.Forest, 0, -1);
        // The squared coordinates of either tile sum to 2, so both have seed 200 and must draw the
        // same booster. A list of nine makes it unlikely that unrelated draws would agree.
        TileBooster[] many = [.. Enumerable.Range(0, 9).Select(i => new TileBooster { name = "B" + i })];
        var definition = Boosters(new TileBoosters(TileType.Forest, many));

        MapBonusesGenerator.ApplyBonus(a, definition);
        MapBonusesGenerator.ApplyBonus(b, definition);

        Assert.NotNull(a.bonus?.booster);
        Assert.Same(a.bonus.booster, b.bonus?.booster);
        Assert.Equal(MapBonusType.TileBooster, a.bonus.type);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void EveryBoosterListedForATerrainOccursAcrossAMap(int listed)
    {
        var map = TestMaps.Build([.. Enumerable.Repeat("22222222", 8)]);
        // Split over two entries: both entries of the terrain are drawn from.
        var definition = listed == 2
            ? Boosters(new(TileType.Forest, Wood), new(TileType.Grass, Stone), new(TileType.Forest, Planks))
            : Boosters(new TileBoosters(TileType.Forest, Wood));

        // The only definition covers all of 0..1, so every cell gets it and just the draw among
        // its boosters can differ.
        new FixedGenerator((_, _) => 0.5f, definition).Generate(map);

        var drawn = map.cells.Select(t => t.bonus?.booster).ToHashSet();
        // A bare tile would put null in the set, so equality also shows that every tile got a
        // booster. Stone is listed for Grass alone and must not turn up on this all-Forest map.
        Assert.Equal(listed == 2 ? [Wood, Planks] : new HashSet<TileBooster?> { Wood }, drawn);
    }
}
