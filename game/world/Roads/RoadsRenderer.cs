using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Kestrune.UI;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Platform.Serialization;
using Path = Platform.Pathfinding.Path;

namespace Velmora.World;

/// <summary>
/// Lays road pieces on the graph nodes that handed-in paths pass. Each node shows one piece picked from how many
/// road links meet there and turned to match them; walkable nodes of water tiles use the cliff pieces. A new or
/// changed piece rises into place. Roads are not saved: they exist for the paths handed in since the map loaded.
/// </summary>
public partial class RoadsRenderer : ComponentInvoker, IMapListener
{
    /// <summary>Links of this length (integer units) or longer get no road: a tile centre to one of its corners.</summary>
    public const int MaxRoadLength = 1154;

    /// <summary>Piece angles snap to this many degrees.</summary>
    public const int AngleStep = 30;

    const float RiseHeight = 0.5f;
    const float RiseDuration = 2f;

    // Immutable, so every rise can share it.
    static readonly DecelerateInterpolator s_rise = new(4f);

    [Serialized] Map? _map = null;
    /// <summary>Height of the pieces above their node.</summary>
    [Serialized] float _offset = 0f;
    [Serialized] SceneObject? _roadJunction = null;
    [Serialized] SceneObject? _roadCorner = null;
    [Serialized] SceneObject? _roadStraight = null;
    [Serialized] SceneObject? _roadEnd = null;
    [Serialized] SceneObject? _roadJunctionCliff = null;
    [Serialized] SceneObject? _roadCornerCliff = null;
    [Serialized] SceneObject? _roadStraightCliff = null;
    [Serialized] SceneObject? _roadEndCliff = null;

    readonly OrderedDictionary<Int3, RoadInfo> _renderedRoads = [];

    /// <summary>Road per graph node, in order of first use.</summary>
    public IReadOnlyDictionary<Int3, RoadInfo> renderedRoads => _renderedRoads;

    Map map => _map ?? throw new InvalidOperationException($"{name}: RoadsRenderer has no map set");

    protected override void Awake() => map.RegisterMapListener(this);

    protected override void OnDestroy() => _map?.UnregisterMapListener(this);

    public void OnMapInitialized(TileData[] tiles) { }

    /// <summary>
    /// Marks the walkable nodes of a discovered water tile as cliffs. Nothing is redrawn: the flag shows when the
    /// node's piece is next drawn.
    /// </summary>
    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        if (newState == TileState.DISCOVERABLE || tile.type != TileType.Water) return;
        foreach (var node in tile.nodes)
        {
            if (node.IsWalkable()) GetRoadInfo(Int3.FromWorld(node.position)).isCliff = true;
        }
    }

    /// <summary>
    /// Lays the path as road. A path not done yet is laid when it completes; a null path (the library was not
    /// ready, which was already reported) and a path without a route lay nothing.
    /// </summary>
    public void OnPathCreated(Path? path)
    {
        if (path is null) return;
        if (!path.IsDone())
        {
            StartRoutine(LayWhenDone(path));
            return;
        }
        var nodes = path.path;
        if (nodes is null) return;
        int last = nodes.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var point = nodes[i].position;
            var road = GetRoadInfo(point);
            int before = road.connectedNodes.Count;
            if (i < last) AddConnection(road, point, nodes[i + 1].position);
            if (i > 0) AddConnection(road, point, nodes[i - 1].position);
            road.dirty = road.connectedNodes.Count > before;
        }
        UpdateRoads();
    }

    /// <summary>The node's road, made and entered when missing.</summary>
    public RoadInfo GetRoadInfo(Int3 point)
    {
        if (!_renderedRoads.TryGetValue(point, out var road))
        {
            road = new RoadInfo();
            _renderedRoads.Add(point, road);
        }
        return road;
    }

    public static bool CanDrawRoadOn(Int3 from, Int3 to) => (to - from).magnitude < MaxRoadLength;

    public static void AddConnection(RoadInfo road, Int3 from, Int3 to)
    {
        ArgumentNullException.ThrowIfNull(road);
        if (CanDrawRoadOn(from, to)) road.Connect(to);
    }

    /// <summary>Draws every dirty road, in order of first use.</summary>
    public void UpdateRoads()
    {
        foreach (var (point, road) in _renderedRoads)
        {
            if (road.dirty) DrawRoad(point, road);
        }
    }

    /// <summary>Replaces the node's piece by the one its connections call for, rising into place.</summary>
    public void DrawRoad(Int3 point, RoadInfo road)
    {
        ArgumentNullException.ThrowIfNull(road);
        var links = road.connectedNodes;
        int n = links.Count;
        var position = point.ToWorld();
        var up = Vector3.UnitY;
        SceneObject? template = null;
        string templateField = "";
        int rotation = 0;
        void Use(SceneObject? plain, SceneObject? cliff, string plainField)
        {
            template = road.isCliff ? cliff : plain;
            templateField = road.isCliff ? plainField + "Cliff" : plainField;
        }

        if (n is >= 1 and <= 3)
        {
            var d1 = Direction(position, links[0].ToWorld());
            int baseAngle = Round(SignedAngle(Vector3.UnitZ, d1, up));
            rotation = baseAngle;
            if (n == 1) Use(_roadEnd, _roadEndCliff, nameof(_roadEnd));
            else if (n == 3) Use(_roadJunction, _roadJunctionCliff, nameof(_roadJunction));
            else
            {
                var d2 = Direction(position, links[n - 1].ToWorld());
                int turn = Round(SignedAngle(d1, d2, up));
                if (turn is 180 or -180) Use(_roadStraight, _roadStraightCliff, nameof(_roadStraight));
                else
                {
                    Use(_roadCorner, _roadCornerCliff, nameof(_roadCorner));
                    rotation = 2 * turn + baseAngle + 120;
                }
            }
        }
        else
        {
            Log.Warning($"No road possible for {n} connections", this);
        }

        if (road.sceneObject.IsAlive())
        {
            road.interpolator?.Stop();
            Destroy(road.sceneObject);
        }
        road.sceneObject = null;
        road.interpolator = null;

        if (n is >= 1 and <= 3)
        {
            if (template is null) Log.Error($"{name}: RoadsRenderer has no {templateField} set; node {point} shows no road", this);
            else Place(road, template, position + up * _offset, rotation);
        }
        road.dirty = false;
    }

    /// <summary>Snaps an angle to the nearest multiple of 30 degrees, halves to even.</summary>
    public static int Round(float angle) => (int)(MathF.Round(angle / AngleStep, MidpointRounding.ToEven) * AngleStep);

    /// <summary>
    /// The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when it turns about
    /// <paramref name="axis"/> the way +z turns toward +x about +y.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float unsigned = lengths < 1e-15f
            ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? unsigned : -unsigned;
    }

    static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        float length = delta.Length();
        return length > 1e-5f ? delta / length : Vector3.Zero;
    }

    void Place(RoadInfo road, SceneObject template, Vector3 target, int rotation)
    {
        var piece = Instantiate(template, target - Vector3.UnitY * RiseHeight, Rotations.AngleAxis(rotation, Vector3.UnitY), transform);
        road.sceneObject = piece;
        road.interpolator = new TransformInterpolator(piece.transform, s_rise, RiseDuration);
        road.interpolator.Transform(this, target, 0f);
    }

    IEnumerator LayWhenDone(Path path)
    {
        yield return path.WaitForPath();
        OnPathCreated(path);
    }
}
