using Platform.Assets;
using Platform.Noise;
using Platform.Serialization;
using Velmora.Economy;

namespace Velmora.World;

/// <summary>
/// Scatters map bonuses over a built map: a value per cell picks one of the definitions by their chances, and the
/// picked definition is applied to the tile. Bonuses are never saved; they are placed again whenever the map is
/// built, so the same map always carries the same bonuses.
/// </summary>
public abstract class MapBonusesGenerator : DataAsset
{
    [Serialized] protected int _seed;

    /// <summary>Entry 0 goes to every cell that draws index 0; a <see cref="MapBonusType.None"/> there leaves them bare.</summary>
    [Serialized] protected MapBonusDefinition[] _bonuses = [];

    protected int _sizeX;
    protected int _sizeZ;
    int[,] _bonusesElevation = new int[0, 0];
    Map? _map;

    public int seed => _seed;

    public IReadOnlyList<MapBonusDefinition> bonuses => _bonuses ?? [];

    /// <summary>The drawn definition index per cell, [x, z]; -1 where the draw found none.</summary>
    public int[,] bonusesElevation => _bonusesElevation;

    public Map? map => _map;

    /// <summary>The cell's value for the draw, nominally in 0..1.</summary>
    public abstract float GetCellValue(int x, int y);

    /// <summary>Draws a definition per cell, column by column, and applies it to the cell's tile.</summary>
    public void Generate(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
        _sizeX = map.sizeX;
        _sizeZ = map.sizeZ;
        _bonusesElevation = new int[_sizeX, _sizeZ];
        var definitions = _bonuses ?? [];
        // One array of chances per map, not one per cell.
        var chances = new float[definitions.Length];
        for (int i = 0; i < definitions.Length; i++) chances[i] = definitions[i]?.chance ?? 0f;
        // The chances' sum once per map, by the weighted pick's own rule (an infinite chance wins every cell;
        // negative and NaN ones count for nothing): summing them again for each cell cost an eighth of the placement.
        var (sum, infinite) = Kestrune.Common.Util.SumWeights(chances);

        for (int x = 0; x < _sizeX; x++)
        {
            for (int z = 0; z < _sizeZ; z++)
            {
                int index = infinite >= 0 ? infinite : Kestrune.Common.Util.GetRandomWeightedIndex(GetCellValue(x, z), chances, sum);
                if (index != 0) _bonusesElevation[x, z] = index;
                if (index < 0) continue;
                // Placed as it is drawn: a bonus depends on its own tile alone, and a bare cell needs no lookup.
                if (definitions[index] is { type: not MapBonusType.None } definition) ApplyBonus(map.GetCell(x, z), definition);
            }
        }
    }

    /// <summary>
    /// Gives the tile the definition's bonus: a supply or chest over its pool, or one of the boosters listed for the
    /// tile's terrain (never on a Mountain), picked by a draw seeded from the tile's place.
    /// </summary>
    public static void ApplyBonus(TileData tileData, MapBonusDefinition mapBonusDefinition)
    {
        ArgumentNullException.ThrowIfNull(tileData);
        ArgumentNullException.ThrowIfNull(mapBonusDefinition);
        switch (mapBonusDefinition.type)
        {
            case MapBonusType.ResourcesSupply or MapBonusType.TreasureChest:
                tileData.SetTileBonus(new TileBonus(mapBonusDefinition.type, mapBonusDefinition.reward));
                break;
            case MapBonusType.TileBooster when tileData.type != TileType.Mountain:
                if (PickBooster(tileData, mapBonusDefinition.tileBoosters) is { } booster)
                    tileData.SetTileBonus(new TileBonus(MapBonusType.TileBooster, booster));
                break;
        }
    }

    /// <summary>The generator seed of a tile: its squared cube coordinates summed, times 100, in single precision.</summary>
    public static int GetTileSeed(HexCoordinates coordinates)
    {
        float x = coordinates.x, y = coordinates.y, z = coordinates.z;
        return (int)((x * x + y * y + z * z) * 100f);
    }

    static TileBooster? PickBooster(TileData tile, ReadOnlySpan<TileBoosters> entries)
    {
        int count = 0;
        foreach (var entry in entries)
            if (entry.tileType == tile.type) count += entry.boosters.Length;
        if (count == 0) return null;

        // A fresh generator per tile: the pick depends on the tile alone, never on what was drawn before it.
        var random = new SeededRandom(GetTileSeed(tile.coordinates));
        int pick = random.NextInt(count);
        foreach (var entry in entries)
        {
            if (entry.tileType != tile.type) continue;
            if (pick < entry.boosters.Length) return entry.boosters[pick];
            pick -= entry.boosters.Length;
        }
        return null;
    }
}
