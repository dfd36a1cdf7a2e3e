using Platform.Core;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Core;

/// <summary>Something that stands on a tile: a building, a construction site or another object of the map.</summary>
public class MapObject : Component
{
    TileView? _tileView;

    /// <summary>The tile view on the same object; none without one.</summary>
    public TileView? tileView => _tileView.IsAlive() ? _tileView : _tileView = GetComponent<TileView>();

    /// <summary>The tile this object stands on: its tile view's data.</summary>
    public TileData? tile => tileView?.tileData;
}
