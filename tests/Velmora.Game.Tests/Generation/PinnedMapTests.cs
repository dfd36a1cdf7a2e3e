using Kestrune.Common.Economy;
using Velmora.Economy;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

/// <summary>
/// A save keeps only the map's seed: the world is generated again from it at every start, and its bonuses placed
/// again. These literals were taken once from the generators and must never be regenerated to make the test pass:
/// a change to the noise, the seeded generator, the bands or the bonus draw that moves them would silently give
/// every existing save another world. Such a change needs a way to keep old saves on their map first.
/// </summary>
public sealed class PinnedMapTests
{
    const int Size = 6;
    static readonly float[] s_weights = [0.489f, 0.074f, 0.072f, 0.075f, 0.289f];

    sealed class SeedZeroBonuses : PerlinNoiseMapBonusesGenerator
    {
        public SeedZeroBonuses()
        {
            _seed = 0;
            scale = 7;
            var pool = new RewardPool { name = "Pool" };
            _bonuses = [new(3f, MapBonusType.None), new(0.5f, MapBonusType.ResourcesSupply, pool), new(0.5f, MapBonusType.TreasureChest, pool),
                new(2f, MapBonusType.TileBooster, null,
                    new TileBoosters(TileType.Grass, new TileBooster { name = "g" }),
                    new TileBoosters(TileType.Forest, new TileBooster { name = "w" }, new TileBooster { name = "p" }),
                    new TileBoosters(TileType.Hill, new TileBooster { name = "s" }))];
        }
    }

    public sealed record Pinned(string[] heights, float[][] variances, string[] bonuses);

    // Rows are z, characters or entries x. Heights are terrain levels (0 Water .. 4 Mountain); bonuses are '.' for
    // none, S a supply, C a chest, else the booster's name.
    public static TheoryData<string, Pinned> Maps => new()
    {
        { nameof(PerlinNoiseMapGenerator), new Pinned(
            ["101130",
             "014321",
             "300000",
             "120130",
             "000314",
             "313003"],
            [[0.858108f, 0.390479f, 0.024776f, 0.858108f, 0.120742f, 0.247557f],
             [0.104635f, 0.199672f, 0.795475f, 0.120741f, 0.030817f, 0.001456f],
             [0.120741f, 0.161098f, 0.251086f, 0.390480f, 0.304020f, 0.386951f],
             [0.858108f, 0.054785f, 0.390480f, 0.858108f, 0.120742f, 0.247557f],
             [0.390479f, 0.334016f, 0.078168f, 0.120742f, 0.461675f, 0.964247f],
             [0.120742f, 0.001456f, 0.880028f, 0.247557f, 0.430128f, 0.942965f]],
            [".Sg..S",
             "C...w.",
             "......",
             "gC.gC.",
             "..C..C",
             ".C..C."]) },
        { nameof(RandomMapGenerator), new Pinned(
            ["401044",
             "041420",
             "003400",
             "441300",
             "000434",
             "044040"],
            [[0.403365f, 0.644798f, 0.534775f, 0.581819f, 0.466061f, 0.196988f],
             [0.118412f, 0.789706f, 0.113346f, 0.538716f, 0.832150f, 0.557183f],
             [0.945997f, 0.498071f, 0.033145f, 0.499535f, 0.156332f, 0.900312f],
             [0.100654f, 0.165818f, 0.608599f, 0.672666f, 0.482698f, 0.957350f],
             [0.782740f, 0.190038f, 0.001174f, 0.243583f, 0.988700f, 0.616680f],
             [0.331292f, 0.826044f, 0.812755f, 0.327370f, 0.238721f, 0.158985f]],
            [".Sg..S",
             "C...w.",
             "..s...",
             ".C.sC.",
             "..C..C",
             ".C..C."]) },
    };

    static MapDataGenerator Generator(string kind) =>
        kind == nameof(RandomMapGenerator) ? new RandomMapGenerator() : new PerlinNoiseMapGenerator { scale = 4 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void SeedZeroAlwaysGivesThisSixBySixWorld(string kind, Pinned pinned)
    {
        var generator = Generator(kind);
        generator.Generate(new MapConfig { sizeX = Size, sizeZ = Size, seed = 0, weights = s_weights });
        var map = new Map { name = "Map" };
        map.Init(generator.heights, generator.variances);
        new SeedZeroBonuses().Generate(map);

        var heights = new string[Size];
        var bonuses = new string[Size];
        var varianceMisses = new List<string>();
        for (int z = 0; z < Size; z++)
        {
            var heightRow = new char[Size];
            var bonusRow = new char[Size];
            for (int x = 0; x < Size; x++)
            {
                heightRow[x] = (char)('0' + generator.heights[x, z]);
                bonusRow[x] = BonusMark(map.GetCell(x, z).bonus);
                float variance = generator.variances[x, z];
                if (Math.Abs(variance - pinned.variances[z][x]) > 1e-6f) varianceMisses.Add($"({x}, {z}): {variance:R}, pinned {pinned.variances[z][x]:R}");
            }
            heights[z] = new string(heightRow);
            bonuses[z] = new string(bonusRow);
        }

        Assert.Equal(pinned.heights, heights);
        Assert.Empty(varianceMisses);
        Assert.Equal(pinned.bonuses, bonuses);
    }

    static char BonusMark(TileBonus? bonus) => bonus switch
    {
        null => '.',
        { isTreasureChest: true } => 'C',
        { isResourcesSupply: true } => 'S',
        _ => bonus.booster!.name[0],
    };

    // A share of 0 for Mountain stops generation only for a value beyond the Hill band, which no value in 0..1 is:
    // the earlier bands already reach 1. A share of 0 inside the range stops it as soon as a cell falls there.
    [Theory]
    [InlineData(nameof(PerlinNoiseMapGenerator), new[] { 0.3f, 0.2f, 0.2f, 0.3f, 0f }, null)]
    [InlineData(nameof(RandomMapGenerator), new[] { 0.3f, 0.2f, 0.2f, 0.3f, 0f }, null)]
    [InlineData(nameof(PerlinNoiseMapGenerator), new[] { 0.489f, 0f, 0.072f, 0.075f, 0.289f }, "Invalid weight value 0")]
    [InlineData(nameof(RandomMapGenerator), new[] { 0.489f, 0f, 0.072f, 0.075f, 0.289f }, "Invalid weight value 0")]
    public void AZeroShareStopsAWholeMapOnlyWhenACellReachesIt(string kind, float[] weights, string? failure)
    {
        var generator = Generator(kind);
        var config = new MapConfig { sizeX = Size, sizeZ = Size, seed = 0, weights = weights };

        if (failure is not null)
        {
            Assert.Equal(failure, Assert.Throws<InvalidOperationException>(() => generator.Generate(config)).Message);
            return;
        }
        generator.Generate(config);
        Assert.DoesNotContain((int)TileType.Mountain, generator.heights.Cast<int>());
        Assert.Contains((int)TileType.Hill, generator.heights.Cast<int>());
    }
}
