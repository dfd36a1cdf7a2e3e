using Velmora.World;

namespace Velmora.Game.Tests.Maps;

/// <summary>Maps drawn as text: one string per row, row 0 (south) first, one terrain digit per column.</summary>
internal static class TestMaps
{
    public static Map Build(params string[] rows) => Build(new Map { name = "Map" }, rows);

    public static Map Build(Map map, params string[] rows)
    {
        int sizeX = rows[0].Length, sizeZ = rows.Length;
        var elevation = new int[sizeX, sizeZ];
        var variance = new float[sizeX, sizeZ];
        for (int z = 0; z < sizeZ; z++)
            for (int x = 0; x < sizeX; x++)
                elevation[x, z] = rows[z][x] - '0';
        map.Init(elevation, variance);
        return map;
    }

    /// <summary>A map listener that writes down every call.</summary>
    public sealed class Recorder(string name, List<string> log) : IMapListener
    {
        public Action<TileData, TileState, TileState>? onChanged;

        public void OnMapInitialized(TileData[] map) => log.Add($"{name}:init {map.Length}");

        public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
        {
            log.Add($"{name}:{tile.id} {oldState}->{newState}");
            onChanged?.Invoke(tile, oldState, newState);
        }
    }
}
