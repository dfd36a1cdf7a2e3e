using Platform.Events;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>A building on the map whose worker carries resources to a target tile, typically the nearest warehouse.</summary>
public class ResourceBuilding : MapObject
{
    [Serialized] BuildingConfig? _buildingConfig = null;
    [Serialized] SceneEvent<ResourceBuilding> _onTargetTileChanged = new();

    TileData? _targetTile;

    /// <summary>The config of the building's kind.</summary>
    public BuildingConfig? buildingConfig
    {
        get => _buildingConfig;
        set => _buildingConfig = value;
    }

    /// <summary>The tile the worker carries to; none until one is set.</summary>
    public TileData? targetTile => _targetTile;

    /// <summary>Raised with the building after the target tile was stored, before the building's own hook.</summary>
    public SceneEvent<ResourceBuilding> onTargetTileChanged => _onTargetTileChanged;

    public void SetTargetTile(TileData? tile)
    {
        _targetTile = tile;
        _onTargetTileChanged.Invoke(this);
        OnTargetTileChanged();
    }

    protected virtual void OnTargetTileChanged() { }
}
