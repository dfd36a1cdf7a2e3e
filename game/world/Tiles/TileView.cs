using Kestrune.Common.InputSystem;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;

namespace Velmora.World;

/// <summary>Draws one tile of the map: its data, indicators, state events, clicks, selection events, content model and borders.</summary>
public class TileView : ClickableComponent
{
    [Platform.Serialization.Serialized] Bounds _bounds = new(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(2f, 1f, 2f));
    [Platform.Serialization.Serialized] Transform?[] _borders = new Transform?[6];

    TileData? _tileData;

    public TileData? tileData => _tileData;

    /// <summary>The tile's extent; the map bounds use its size.</summary>
    public Bounds bounds => _bounds;

    /// <summary>Six border pieces, indexed by hex direction.</summary>
    public IReadOnlyList<Transform?> borders => _borders;

    public void SetTileData(TileData? tileData) => _tileData = tileData;

    public void OnTileStateChanged(TileState newState) { }

    public void Destroy() => Platform.Core.PlatformObject.Destroy(sceneObject);

    protected override bool OnClick(PointerEventData data) => true;

    protected override bool OnLongClick(PointerEventData data) => true;
}
