using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Physics;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Draws the map as one tile view per tile and keeps the views in step with tile states and models. It frames the
/// playable area (border mountains, obstacles between mountains, the map bounds the camera is held to) and feeds
/// the fog of war with the player's tiles. Nothing here runs per frame: all work follows map and model events.
/// </summary>
public partial class MapView : Component, IMapListener
{
    const float BorderMountainHeight = 0.35f;
    const float RowSpacing = 1.7320508f;

    [Serialized] Map? _map = null;
    [Serialized] FogOfWarRenderer? _fogOfWarRenderer = null;
    [Serialized] TileBordersView? _tileBordersView = null;
    [Serialized] TileTemplates _tileTemplates = new();
    // Tile boxes are widened by this before they enter the map bounds, so the camera can look past the edge (1 to 5).
    [Serialized] float _boundsMarginMultiplier = 2f;
    [Serialized] SceneEvent<Bounds> _onMapBoundsChanged = new();
    // A map laid out in the scene: every tile counts for the bounds at once, and no border mountains are made.
    [Serialized] bool _isStatic = false;
    [Serialized] bool _shadowOnDiscoverableTiles = false;

    Dictionary<int, TileView>? _tiles;
    readonly Dictionary<Vector3, SceneObject> _obstacles = new();
    // By offset cell, so a redraw (a restored map drawn over a new one) adds only the missing ones.
    readonly Dictionary<(int x, int z), SceneObject> _borderMountains = new();
    Bounds? _bounds;
    TileView? _townhall;

    /// <summary>The area the camera may show; grows as tiles are discovered.</summary>
    /// <exception cref="InvalidOperationException">No tile has entered the bounds yet.</exception>
    public Bounds bounds => _bounds ?? throw new InvalidOperationException($"Map view {name} has no bounds yet: no tile has entered them");

    /// <summary>The last drawn view of a town hall tile, or none.</summary>
    public TileView? townhall => _townhall.IsAlive() ? _townhall : null;

    /// <summary>Draw hidden tiles with the discoverable-tile template.</summary>
    public bool shadowOnDiscoverableTiles
    {
        get => _shadowOnDiscoverableTiles;
        set => _shadowOnDiscoverableTiles = value;
    }

    public Map? map => _map;

    public TileTemplates tileTemplates => _tileTemplates;

    /// <summary>Raised with the new map bounds after each change.</summary>
    public SceneEvent<Bounds> onMapBoundsChanged => _onMapBoundsChanged;

    /// <summary>The ring of mountains around the grid, by offset cell outside it.</summary>
    public IReadOnlyDictionary<(int x, int z), SceneObject> borderMountains => _borderMountains;

    /// <summary>Obstacle props made so far, by node position.</summary>
    public IReadOnlyDictionary<Vector3, SceneObject> obstacles => _obstacles;

    protected override void Awake()
    {
        if (_map is null)
        {
            Log.Error($"Map view {name} has no map to draw", this);
            return;
        }
        if (_tileBordersView is null) Log.Warning($"Map view {name} has no tile borders view; tile borders stay as they are", this);
        _map.RegisterMapListener(this);
    }

    protected override void OnDestroy() => _map?.UnregisterMapListener(this);

    public void OnMapInitialized(TileData[] map) => DrawMap(map);

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (TryGetView(tile, out var view))
        {
            view.OnTileStateChanged(newState);
            if (oldState == TileState.DISCOVERABLE) OnTileDiscovered(view);
            if (_fogOfWarRenderer.IsAlive() && newState >= TileState.FREE && oldState <= TileState.EXPLORING)
                _fogOfWarRenderer.UpdateCell(tile.position, 1f, -1f);
        }
        else if (newState is TileState.DISCOVERED or TileState.EXPLORING or TileState.FREE)
        {
            // Never the discoverable shade: the tile is out of hiding.
            EnterView(tile, InstantiateTile(tile, _tileTemplates.GetTemplate(tile.type, tile.variance)));
        }
        RefreshBorders(tile);
    }

    /// <summary>The tile's view.</summary>
    /// <exception cref="KeyNotFoundException">The tile has no view.</exception>
    public TileView GetTile(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (_tiles is null || !_tiles.TryGetValue(tile.id, out var view))
            throw new KeyNotFoundException($"Tile {tile.id} has no view on map view {name}");
        return view;
    }

    /// <summary>The view of the tile under a world point, or none.</summary>
    public TileView? GetTileAtWorld(Vector3 world) => GetTileAt(transform.InverseTransformPoint(world));

    /// <summary>The view of the tile under a point in the map view's space, or none.</summary>
    public TileView? GetTileAt(Vector3 local)
    {
        if (_map?.GetCell(local) is not { } cell || _tiles is null) return null;
        return _tiles.TryGetValue(cell.id, out var view) && view.IsAlive() ? view : null;
    }

    /// <summary>The views of the six neighbours in direction order; none where the grid ends.</summary>
    /// <exception cref="KeyNotFoundException">A neighbour has no view.</exception>
    public TileView?[] GetNeighbours(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var views = new TileView?[HexMetrics.HEX_EDGES_COUNT];
        for (int d = 0; d < views.Length; d++)
            if (tile.GetNeighbor((HexDirection)d) is TileData neighbour) views[d] = GetTile(neighbour);
        return views;
    }

    /// <summary>Swaps the tile's whole view for a new one made from the template (the terrain's own when none).</summary>
    public void ReplaceTile(TileData tile, SceneObject? template)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (!template.IsAlive()) template = _tileTemplates.GetTemplate(tile.type, tile.variance);
        // Deferred: the old view may be the one whose event brought us here.
        if (TryGetView(tile, out var old)) PlatformObject.Destroy(old.sceneObject);
        EnterView(tile, InstantiateTile(tile, template!));
    }

    /// <summary>Mountains that are no longer hidden get obstacles on the edges they share with such mountains.</summary>
    public static bool ShouldSpawnUnwalkableObstacles(TileData tile) =>
        tile.type == TileType.Mountain && tile.state != TileState.DISCOVERABLE;

    /// <summary>The template the tile's view is made from: its terrain's (the hidden-tile one when shaded).</summary>
    public SceneObject PickTemplate(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (_shadowOnDiscoverableTiles && tile.state == TileState.DISCOVERABLE)
            return _tileTemplates.discoverableTile
                ?? throw new InvalidOperationException($"Map view {name} shades hidden tiles but has no discoverable-tile template");
        return _tileTemplates.GetTemplate(tile.type, tile.variance);
    }

    void DrawMap(TileData[] tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        if (_tiles is not null)
        {
            // At once, so the new views never share a frame with the old ones. Mountains and obstacles stay.
            foreach (var old in _tiles.Values)
                if (old.IsAlive()) PlatformObject.DestroyImmediate(old.sceneObject);
            if (_fogOfWarRenderer.IsAlive()) _fogOfWarRenderer.Clear();
        }
        _tiles = new Dictionary<int, TileView>(tiles.Length);
        foreach (var tile in tiles)
        {
            var view = InstantiateTile(tile, PickTemplate(tile));
            _tiles[tile.id] = view;
            if (_isStatic) OnUpdateBounds(view);
            if (_fogOfWarRenderer.IsAlive() && tile.state is TileState.FREE or TileState.CONSTRUCTION or TileState.OCCUPIED)
                _fogOfWarRenderer.AddCell(tile.position, 1f);
        }
        if (!_isStatic) PlaceBorderMountains();
    }

    /// <summary>A ring of mountains just outside the grid: the rows below and above, the columns left and right.</summary>
    void PlaceBorderMountains()
    {
        int sizeX = _map!.sizeX, sizeZ = _map.sizeZ;
        for (int i = 0; i <= sizeX; i++)
        {
            PlaceBorderMountain(i, -1);
            PlaceBorderMountain(i - 1, sizeZ);
        }
        for (int i = 0; i < sizeZ; i++)
        {
            PlaceBorderMountain(-1, i);
            PlaceBorderMountain(sizeX, i);
        }
    }

    void PlaceBorderMountain(int x, int z)
    {
        if (_borderMountains.TryGetValue((x, z), out var placed) && placed.IsAlive()) return;
        var templates = _tileTemplates.mountainTiles;
        if (templates.Length == 0) throw new InvalidOperationException($"Map view {name} has no mountain templates for its border");
        var template = templates[Math.Abs(x * z) % templates.Length];
        _borderMountains[(x, z)] = PlatformObject.Instantiate(template, BorderMountainPosition(x, z), Quaternion.Identity, transform);
    }

    /// <summary>
    /// The centre of an offset cell outside the grid, its integer half truncated toward zero (the grid's own rule
    /// rounds the other way for negative rows), raised a little.
    /// </summary>
    public static Vector3 BorderMountainPosition(int x, int z) =>
        new((z * 0.5f + x - z / 2) * 2f, BorderMountainHeight, z * RowSpacing);

    TileView InstantiateTile(TileData tile, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = PlatformObject.Instantiate(template, transform, worldPositionStays: false);
        if (obj.GetComponent<TileView>() is not { } view)
        {
            PlatformObject.DestroyImmediate(obj);
            throw new InvalidOperationException($"Tile template {template.name} has no TileView (tile {tile.id} on map view {name})");
        }
        view.transform.localPosition = tile.position;
        view.SetTileData(tile);
        if (tile.state == TileState.DISCOVERED) OnTileDiscovered(view);
        HandleObstacles(tile);
        if (tile.buildingType == BuildingType.Warehouse && tile.buildingName is { } building
            && (building.Contains("hall") || building.Contains("Mammoth")))
            _townhall = view;
        return view;
    }

    void EnterView(TileData tile, TileView view) => (_tiles ??= new Dictionary<int, TileView>())[tile.id] = view;

    bool TryGetView(TileData tile, out TileView view)
    {
        if (_tiles is not null && _tiles.TryGetValue(tile.id, out var found) && found.IsAlive())
        {
            view = found;
            return true;
        }
        view = null!;
        return false;
    }

    void OnTileDiscovered(TileView view)
    {
        view.OnTileStateChanged(view.tileData!.state);
        OnUpdateBounds(view);
    }

    /// <summary>The map bounds take in the view's widened box; they only ever grow.</summary>
    void OnUpdateBounds(TileView view)
    {
        var box = new Bounds(view.transform.position, view.bounds.size * _boundsMarginMultiplier);
        var grown = _bounds is { } old ? Bounds.FromMinMax(Vector3.Min(old.min, box.min), Vector3.Max(old.max, box.max)) : box;
        _bounds = grown;
        _onMapBoundsChanged.Invoke(grown);
    }

    void RefreshBorders(TileData tile)
    {
        var view = GetTile(tile);
        if (_tileBordersView is null) return;
        _tileBordersView.RefreshBorders(view, tile);
        if (tile.state < TileState.FREE) return;
        foreach (var neighbour in GetNeighbours(tile))
            if (neighbour.IsAlive() && neighbour.tileData is { } data) _tileBordersView.RefreshBorders(neighbour, data);
    }

    void HandleObstacles(TileData tile)
    {
        if (!ShouldSpawnUnwalkableObstacles(tile)) return;
        var direction = HexDirection.E;
        do
        {
            if (tile.GetNeighbor(direction) is TileData neighbour && ShouldSpawnUnwalkableObstacles(neighbour))
                CheckUnwalkableNodes(tile, direction);
            direction = direction.Next();
        } while (direction != HexDirection.E);
    }

    void CheckUnwalkableNodes(TileData tile, HexDirection direction)
    {
        foreach (var node in tile.GetEdge(direction))
            if (!node.IsWalkable() && !_obstacles.ContainsKey(node.position))
                _obstacles[node.position] = InstantiateObstacle(tile, node);
    }

    /// <summary>An obstacle at the tile's centre, its forward turned toward the node.</summary>
    SceneObject InstantiateObstacle(TileData tile, HexNode node)
    {
        var template = _tileTemplates.obstacle
            ?? throw new InvalidOperationException($"Map view {name} has no obstacle template (tile {tile.id})");
        var toward = node.position - tile.position;
        toward = toward.Length() > 1e-5f ? Vector3.Normalize(toward) : Vector3.Zero;
        var rotation = Rotations.Euler(0f, SignedAngleFromForward(toward), 0f);
        return PlatformObject.Instantiate(template, tile.position, rotation, transform);
    }

    /// <summary>Degrees about the vertical from +z to the direction, positive toward +x; 0 for no direction.</summary>
    public static float SignedAngleFromForward(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-15f) return 0f;
        float cos = Math.Clamp(direction.Z / length, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        // The sign of the turn is the vertical part of forward × direction, which is direction.x.
        return direction.X < 0f ? -angle : angle;
    }
}
