using Kestrune.Common;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Moves a resource building's pickup point to the candidate node with the shortest walk to its target tile, and
/// turns the building's models to face it, each time the target tile changes.
/// </summary>
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
[RequireComponent(typeof(AutoResolver))]
public class AutoPickupPointSetter : ComponentInvoker
{
    /// <summary>A later candidate must be shorter by more than this to win, so near-ties keep the earlier node.</summary>
    const float Margin = 0.1f;

    /// <summary>Building models turned to face the chosen pickup point.</summary>
    [Serialized] Transform[]? _models = null;

    /// <summary>Choose among the six edge midpoints instead of the six corners.</summary>
    [Serialized] bool _onEdge = true;

    ResourceBuilding? _building;

    [Resolve] public NavigationGraph? graph { get; set; }

    protected override void Awake()
    {
        _building = GetComponent<ResourceBuilding>();
        if (_building is null)
        {
            Log.Warning($"{name}: AutoPickupPointSetter needs a ResourceBuilding on its object", this);
            return;
        }
        _building.onTargetTileChanged.AddListener(UpdatePickupPoint);
    }

    protected override void OnDestroy() => _building?.onTargetTileChanged.RemoveListener(UpdatePickupPoint);

    public void UpdatePickupPoint(ResourceBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // A cleared target, or a building not on a tile yet, has nothing to face.
        if (building.tile is { } tile && building.targetTile is { } target) CheckWalkability(tile, target);
    }

    /// <summary>
    /// Measures the six candidates in order (5, 7, 9, 11, 1, 3 on edges; 4, 6, 8, 10, 0, 2 on corners) and applies
    /// the shortest whenever one reaches the target; with none reachable nothing changes.
    /// </summary>
    public void CheckWalkability(TileData tile, TileData target)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(target);
        float best = float.PositiveInfinity;
        int chosen = -1;
        for (int i = _onEdge ? 1 : 0; i < HexMetrics.HEX_NODES_COUNT; i += 2)
        {
            int index = (i + HexMetrics.PICKUP_POINT_INDEX) % HexMetrics.HEX_NODES_COUNT;
            float distance = GetDistanceTo(tile.nodes[index], target);
            if (best - distance > Margin)
            {
                best = distance;
                chosen = index;
            }
        }
        if (chosen < 0) return;
        OnPickupPointChanged(tile, chosen, (chosen + 8) % HexMetrics.HEX_NODES_COUNT / 2 * 60);
    }

    /// <summary>The walk from the node to the target's pickup point, computed at once; +∞ when unreachable.</summary>
    public virtual float GetDistanceTo(HexNode node, TileData targetTile)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(targetTile);
        var navigation = graph ?? throw new InvalidOperationException($"{name}: AutoPickupPointSetter has no navigation graph");
        if (!navigation.IsPathPossible(node.position, targetTile.pickupPoint)) return float.PositiveInfinity;
        if (navigation.GetPath(node.position, targetTile.pickupPoint).path is not { } path || Pathfinder.active is not { } pathfinder)
            return float.PositiveInfinity;
        pathfinder.BlockUntilCalculated(path);
        return path.GetTotalLength();
    }

    public void OnPickupPointChanged(TileData tile, int newPickupPointIndex, float angle)
    {
        ArgumentNullException.ThrowIfNull(tile);
        tile.SetPickupPointIndex(newPickupPointIndex);
        if (_models is null) return;
        foreach (var model in _models)
            if (model is not null) model.localEulerAngles = new System.Numerics.Vector3(0f, angle, 0f);
    }
}
