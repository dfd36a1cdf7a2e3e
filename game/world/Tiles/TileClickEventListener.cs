using Platform.Core;

namespace Velmora.World;

/// <summary>Routes a tile click by the tile's state to exactly one of its events.</summary>
public partial class TileClickEventListener : TileEventListener
{
    public Events stateEvents = new();

    /// <summary>
    /// Puts the routing on the response instead of the base's creation step, so this listener hears its channel only
    /// from enable to disable.
    /// </summary>
    protected override void Awake()
    {
        if (registerOnCreate)
            Log.Warning($"Tile click listener {name} has register-on-create set, but it listens only through enabling, which that flag turns off: it hears nothing", this);
        response.AddListener(OnClick);
    }

    public void OnClick(TileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var target = data.state switch
        {
            TileState.DISCOVERED => stateEvents.onClickDiscovered,
            TileState.EXPLORING => stateEvents.onClickClearing,
            TileState.FREE => stateEvents.onClickFree,
            TileState.OCCUPIED => stateEvents.onClickOccupied,
            _ => stateEvents.onClickUndiscovered,
        };
        target.Invoke(data);
    }
}
