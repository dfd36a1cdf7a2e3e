using System.Collections;
using Kestrune.Common;
using Platform.Core;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Something that stands on a tile: a building, a construction or an exploration site. It builds what it publishes
/// when created, publishes it as the tile's object on its first frame, and starts one frame later, so every object
/// placed in the same frame has published before any of them starts.
/// </summary>
public abstract class MapObject : ComponentInvoker
{
    /// <summary>The map the tile belongs to; buildings look their warehouse up on it.</summary>
    [Serialized] Map? _map = null;

    TileView? _tileView;

    /// <summary>The tile view on the same object; none without one.</summary>
    public TileView? tileView => _tileView.IsAlive() ? _tileView : _tileView = GetComponent<TileView>();

    public Map? map
    {
        get => _map;
        set => _map = value;
    }

    /// <summary>The tile this object stands on: its tile view's data; none before the view has a tile.</summary>
    public virtual TileData? tile => tileView?.tileData;

    /// <summary>What this object publishes as its tile's object: a producer, a consumer or a depot.</summary>
    public abstract object? tileObject { get; }

    /// <summary>Builds the published object; called once, when the component is created (the tile may not be set yet).</summary>
    protected abstract void Initialize();

    /// <summary>Called one frame after the object was published on its tile.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called right after <paramref name="tile"/> took this object's published object.</summary>
    protected virtual void OnTileObjectSet(TileData tile) { }

    /// <summary>Called when the component is destroyed, after its published object left the tile.</summary>
    protected virtual void OnMapObjectDestroy() { }

    /// <summary>Makes <paramref name="obj"/> the tile's object; without a tile nothing happens.</summary>
    public void SetTileObject(object? obj)
    {
        if (tile is not { } own)
        {
            Log.Warning($"{name}: map object has no tile to publish its object on", this);
            return;
        }
        own.SetTileObject(obj);
        OnTileObjectSet(own);
    }

    protected override void Awake()
    {
        _tileView = GetComponent<TileView>();
        Initialize();
    }

    protected override void Start() => StartRoutine(StartOnTile());

    IEnumerator StartOnTile()
    {
        SetTileObject(tileObject);
        yield return null;
        OnStart();
    }

    protected override void OnDestroy()
    {
        // The view goes with us and already reads as destroyed, so its tile is read through the kept reference.
        // Another object may already stand on the tile (a replaced view is destroyed at the end of the frame the new
        // one was made in); only our own object is taken off.
        var own = _tileView?.tileData;
        if (own?.tileObject is { } current && ReferenceEquals(current, tileObject)) own.SetTileObject(null);
        OnMapObjectDestroy();
    }
}
