using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.Core;
using Velmora.Economy;
using Velmora.World;

namespace Velmora.UI;

/// <summary>
/// Shows a tile's bonus: for a tile booster, its resource's sprite once the resource is discovered (an unknown mark
/// before); for a chest or resource supply outside the player's territory, a chest or resource box, spawned once and
/// kept under the view. Once the tile joins the territory or loses the bonus, the object is put away (deactivated,
/// which hands a pooled object back) and forgotten.
/// </summary>
public class TileBonusView : Component
{
    [Serialized] SceneObjectSpawnerEvent? _chestBonusSpawner = null;
    [Serialized] SceneObjectSpawnerEvent? _resourceBoxSpawner = null;
    [Serialized] SceneObject? _resourceBonus = null;
    [Serialized] TextLabel? _resourceText = null;
    [Serialized] TextLabel? _unknownResourceText = null;

    SceneObject? _bonusObject;
    // Set from the request until the object is put away, so a second refresh never asks again.
    bool _requested;
    Action<SceneObject?>? _onSpawned;

    /// <summary>The chest or box shown, or none.</summary>
    public SceneObject? bonusObject => _bonusObject.IsAlive() ? _bonusObject : null;

    /// <summary>Whether the booster's resource display is on.</summary>
    public bool isResourceBonusShown => _resourceBonus.IsAlive() && _resourceBonus.activeSelf;

    public void OnTileStateChanged(TileData? tileData)
    {
        var bonus = tileData?.bonus;
        ShowBooster(bonus?.booster);
        if (bonus is { isTreasureChest: true } or { isResourcesSupply: true } && !tileData!.isPlayerTerritory) RequestObject(bonus);
        else PutAway();
    }

    void ShowBooster(TileBooster? booster)
    {
        if (_resourceBonus.IsAlive()) _resourceBonus.SetActive(booster is not null);
        var resource = booster?.resource;
        // A booster naming no resource reads as one not discovered yet.
        bool known = resource is not null && resource.IsDiscovered();
        if (_resourceText.IsAlive())
        {
            if (booster is not null) _resourceText.SetText(resource?.ToSprite() ?? "");
            _resourceText.sceneObject.SetActive(booster is not null && known);
        }
        if (_unknownResourceText.IsAlive()) _unknownResourceText.sceneObject.SetActive(booster is not null && !known);
    }

    void RequestObject(TileBonus bonus)
    {
        if (_requested) return;
        var spawner = bonus.isTreasureChest ? _chestBonusSpawner : _resourceBoxSpawner;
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
        // Under the view it goes wherever the tile goes, and is destroyed with it; it stays where it was spawned.
        obj.transform.SetParent(transform, worldPositionStays: true);
    }

    void PutAway()
    {
        _requested = false;
        if (_bonusObject.IsAlive()) _bonusObject.SetActive(false);
        _bonusObject = null;
    }
}
