using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Noise;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Builds a hand-made map from the tile markers under it when created, with their states and bonuses, then removes
/// the markers. Cells without a marker are water. Created after the default components, so the map's other listeners have registered and hear
/// the map being built; it misses that event itself, having not registered yet.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
[ExecutionOrder(InitializationManager.InitOrderJustAfterDefault)]
public class StaticMap : Component, IPersistable<MapState>, IMapListener
{
    const float RowSpacing = 1.7320508f;
    const string MammothMark = "Mammoth";

    [Serialized] Map? _map = null;
    /// <summary>Columns, rows.</summary>
    [Serialized] int[] _size = [0, 0];

    public event IPersistable<MapState>.OnChangedCallback? onStateChanged;

    [Resolve] public TerritoryController? tc { get; set; }

    Map map => _map ?? throw new InvalidOperationException($"{name}: StaticMap has no map set");

    protected override void Awake() => Build();

    protected override void OnEnable() => map.RegisterMapListener(this);

    protected override void OnDisable() => _map?.UnregisterMapListener(this);

    /// <summary>The offset row of a scene position: z over the row spacing, rounded half to even.</summary>
    public static int GetCellZ(Vector3 position) => (int)MathF.Round(position.Z / RowSpacing, MidpointRounding.ToEven);

    /// <summary>The offset column of a scene position in row <paramref name="z"/>, rounded half to even.</summary>
    public static int GetCellX(Vector3 position, int z) =>
        (int)MathF.Round((position.X - (z * 0.5f - z / 2)) * 0.5f, MidpointRounding.ToEven);

    public void Persist(MapState state) => map.Persist(state);

    public void Restore(MapState state) => map.Restore(state);

    public void OnMapInitialized(TileData[] tiles) { }

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState) => onStateChanged?.Invoke(this);

    void Build()
    {
        if (_size is not [int columns, int rows] || columns <= 0 || rows <= 0)
            throw new InvalidOperationException($"{name}: StaticMap needs a size of two positive numbers, columns and rows");
        var markers = GetComponentsInChildren<StaticTile>(includeInactive: true);
        var cells = new (int x, int z)?[markers.Length];
        var elevation = new int[columns, rows];
        var variance = new float[columns, rows];
        for (int i = 0; i < markers.Length; i++)
        {
            var marker = markers[i];
            var position = marker.transform.position;
            int z = GetCellZ(position);
            int x = GetCellX(position, z);
            if (x < 0 || x >= columns || z < 0 || z >= rows)
            {
                Log.Error($"{name}: tile marker {marker.name} at {position} falls on cell ({x}, {z}), outside the {columns} by {rows} map; it is left out", this);
                continue;
            }
            cells[i] = (x, z);
            elevation[x, z] = (int)marker.Type;
            variance[x, z] = PerlinNoise.Sample(x * 10f / columns, z * 10f / rows);
        }

        map.Init(elevation, variance);

        for (int i = 0; i < markers.Length; i++)
        {
            // The marker's own cell, so its state lands where its terrain did.
            if (cells[i] is not var (x, z)) continue;
            var tile = map.GetCell(x, z);
            Place(markers[i], tile);
            if (markers[i].Bonus is { } bonus) MapBonusesGenerator.ApplyBonus(tile, bonus);
        }
        foreach (var marker in markers)
            if (marker.sceneObject != sceneObject) PlatformObject.Destroy(marker.sceneObject);
    }

    void Place(StaticTile marker, TileData tile)
    {
        if (marker.State == TileState.DISCOVERABLE) return;
        if (marker.Building is not { } building)
        {
            // Straight on the tile: no event, no region count, no neighbour discovered.
            tile.SetState(marker.State);
            return;
        }
        var territory = tc ?? throw new InvalidOperationException($"{name}: StaticMap found no TerritoryController to place {building.name}");
        territory.UnlockTile(tile, marker.State, building.type, building.name);
        if (!building.name.Contains(MammothMark, StringComparison.Ordinal)) return;
        foreach (var cell in tile.neighbors)
            if (cell is TileData neighbour && neighbour.state <= TileState.EXPLORING) territory.UnlockTile(neighbour, TileState.FREE);
    }
}
