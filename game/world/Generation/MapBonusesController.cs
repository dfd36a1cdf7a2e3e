using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Places the map's bonuses whenever the map is built, a restored map included (bonuses are never saved), and pays
/// out a tile's supply or chest when the player collects it.
/// </summary>
public class MapBonusesController : Component, IMapListener
{
    [Serialized] Map? _map = null;
    /// <summary>Optional: without one the map carries no generated bonuses.</summary>
    [Serialized] MapBonusesGenerator? _mapBonusesGenerator = null;
    [Serialized] RewardEvent? _mapBonusRewardEvent = null;

    Map map => _map ?? throw new InvalidOperationException($"{name}: MapBonusesController has no map set");

    protected override void Awake() => map.RegisterMapListener(this);

    protected override void OnDestroy() => _map?.UnregisterMapListener(this);

    public void OnMapInitialized(TileData[] map)
    {
        if (_mapBonusesGenerator.IsAlive()) _mapBonusesGenerator.Generate(this.map);
    }

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState) { }

    /// <summary>Draws the tile's pool and raises the reward; a booster or no bonus pays nothing.</summary>
    public void ClaimTileBonus(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.bonus?.reward is not { } pool) return;
        var reward = pool.Draw();
        if (_mapBonusRewardEvent.IsAlive()) _mapBonusRewardEvent.Invoke(reward);
        else Log.Warning($"{name}: MapBonusesController has no reward channel; the reward of tile {tile.id} is lost", this);
    }
}
