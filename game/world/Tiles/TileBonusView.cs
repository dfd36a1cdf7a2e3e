using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.World;

namespace Velmora.UI;

/// <summary>
/// Shows a tile's bonus: the resource label for a booster, and a chest or resource box, spawned once, for a reward
/// lying outside the player's territory. Once the tile joins the territory or loses the bonus, the object is put
/// away (deactivated, which hands a pooled object back) and forgotten.
/// </summary>
public class TileBonusView : Component
{
    [Serialized] TextLabel? _resourceLabel = null;
    [Serialized] SceneObjectSpawnerEvent? _treasureChestSpawner = null;
    [Serialized] SceneObjectSpawnerEvent? _resourcesSupplySpawner = null;

    SceneObject? _bonusObject;
    // Set from the request until the object is put away, so a second refresh never asks again.
    bool _requested;
    Action<SceneObject?>? _onSpawned;

    /// <summary>The chest or box shown, or none.</summary>
    public SceneObject? bonusObject => _bonusObject.IsAlive() ? _bonusObject : null;

    public bool isLabelShown => _resourceLabel.IsAlive() && _resourceLabel.sceneObject.activeSelf;

    public void OnTileStateChanged(TileData? tileData)
    {
        var bonus = tileData?.bonus;
        RefreshLabel(bonus is { isBooster: true } ? bonus : null);
        if (bonus is { isReward: true } && !tileData!.isPlayerTerritory) RequestObject(bonus);
        else PutAway();
    }

    void RefreshLabel(TileBonus? booster)
    {
        if (!_resourceLabel.IsAlive()) return;
        _resourceLabel.sceneObject.SetActive(booster is not null);
        if (booster is not null) _resourceLabel.SetText(booster.ToString());
    }

    void RequestObject(TileBonus bonus)
    {
        if (_requested) return;
        var spawner = bonus.isTreasureChest ? _treasureChestSpawner : _resourcesSupplySpawner;
        if (!spawner.IsAlive())
        {
            Log.Warning($"Tile bonus view {name} has no spawner for {bonus}; the bonus is not shown", this);
            return;
        }
        _requested = true;
        // Made once, so a request allocates no new delegate.
        spawner.Spawn(_onSpawned ??= OnSpawned, transform.position);
    }

    void OnSpawned(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        // Put away meanwhile, or a second answer to the one request: not ours to show.
        if (!_requested || _bonusObject.IsAlive())
        {
            obj.SetActive(false);
            return;
        }
        _bonusObject = obj;
    }

    void PutAway()
    {
        _requested = false;
        if (_bonusObject.IsAlive()) _bonusObject.SetActive(false);
        _bonusObject = null;
    }
}
