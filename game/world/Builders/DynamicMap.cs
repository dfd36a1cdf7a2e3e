using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Builds the map from a seeded config on its first frame, unless a saved map was restored before, and founds the
/// town hall in the centre. Saves the seed with the tiles, and reports every tile change so the saved map follows.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class DynamicMap : Component, IPersistable<MapState>, IMapListener
{
    [Serialized] Map? _map = null;
    [Serialized] MapConfig? _config = null;
    [Serialized] MapDataGenerator? _mapGenerator = null;
    /// <summary>The building founded in the centre of a new map.</summary>
    [Serialized] BuildingConfig? _townHallConfig = null;
    /// <summary>Raised once a new map's centre is founded, never after a restore: the starting buildings go up then.</summary>
    [Serialized] SceneEvent _onCentreFounded = new();

    // A saved seed overrides the config's; kept here so the loaded config stays as the designer wrote it.
    int? _restoredSeed;
    // A config that can't be generated fails start-up once; the first frame doesn't try it again.
    bool _failed;

    public event IPersistable<MapState>.OnChangedCallback? onStateChanged;

    public SceneEvent onCentreFounded => _onCentreFounded;

    [Resolve] public TerritoryController? tc { get; set; }

    /// <summary>The seed the map is generated from: the saved one after a restore, else the config's.</summary>
    public int seed => _restoredSeed ?? config.seed;

    /// <summary>The map, config and generator as content set them, for content checks.</summary>
    internal (Map? map, MapConfig? config, MapDataGenerator? generator) designed => (_map, _config, _mapGenerator);

    Map map => _map ?? throw new InvalidOperationException($"{name}: DynamicMap has no map set");

    MapConfig config => _config ?? throw new InvalidOperationException($"{name}: DynamicMap has no map config set");

    protected override void OnEnable() => map.RegisterMapListener(this);

    protected override void OnDisable() => _map?.UnregisterMapListener(this);

    protected override void Start()
    {
        if (!map.isInitialized && !_failed) GenerateMap();
    }

    /// <summary>Generates the map afresh and founds the town hall in its centre.</summary>
    public void GenerateMap()
    {
        if (!BuildFromSeed()) return;
        FoundCentre();
    }

    public void Persist(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.seed = seed;
        map.Persist(state);
    }

    /// <summary>Generates the saved map's terrain again from its seed, then replays the saved tiles on it.</summary>
    public void Restore(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // A save without a seed came from before seeds were kept: it lives on the config's map.
        if (state.seed != 0) _restoredSeed = state.seed;
        if (!BuildFromSeed()) return;
        map.Restore(state);
        Log.Info($"Map restored from seed {seed}: {state.Count} saved tiles", this);
    }

    public void OnMapInitialized(TileData[] tiles) { }

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState) => onStateChanged?.Invoke(this);

    /// <summary>Generates the terrain and fills the map; false, with start-up failed, when the config can't be built.</summary>
    bool BuildFromSeed()
    {
        var generator = _mapGenerator ?? throw new InvalidOperationException($"{name}: DynamicMap has no map generator set");
        var designed = config;
        string? problem = designed.Problems().Select(p => $"{p.field} {p.reason}").FirstOrDefault();
        if (problem is null)
        {
            try
            {
                generator.Generate(SeededConfig());
            }
            catch (InvalidOperationException e)
            {
                // A terrain share of 0 is only refused when a cell falls in it.
                problem = e.Message;
            }
        }
        if (problem is not null)
        {
            _failed = true;
            Application.Fail($"Map config {designed.name} can't be generated: {problem}.", this);
            return false;
        }
        map.Init(generator.heights, generator.variances);
        return true;
    }

    /// <summary>The config to generate from: the designer's own, or a run-time copy carrying the saved seed.</summary>
    MapConfig SeededConfig()
    {
        var designed = config;
        if (_restoredSeed is not { } restored || restored == designed.seed) return designed;
        return new MapConfig
        {
            name = designed.name,
            sizeX = designed.sizeX,
            sizeZ = designed.sizeZ,
            seed = restored,
            weights = [.. designed.weights],
        };
    }

    void FoundCentre()
    {
        var territory = tc ?? throw new InvalidOperationException($"{name}: DynamicMap found no TerritoryController to found the town hall");
        var townHall = _townHallConfig ?? throw new InvalidOperationException($"{name}: DynamicMap has no town hall config set");
        var centre = map.GetMapCenter();
        territory.UnlockTile(centre, TileState.OCCUPIED, BuildingType.Warehouse, townHall.name);
        foreach (var cell in centre.neighbors)
        {
            if (cell is TileData neighbour && neighbour.state <= TileState.EXPLORING) territory.SetTileFree(neighbour);
        }
        _onCentreFounded.Invoke();
        onStateChanged?.Invoke(this);
    }
}
