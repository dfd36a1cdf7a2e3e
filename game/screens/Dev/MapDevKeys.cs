using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Dev;

/// <summary>
/// Developer keys on the selected tile, standing in for the tile panels until they exist: E explores it, F finishes
/// its exploration now, C claims it once cleared, U pays its region's unlock cost when it is a locked region's entry
/// tile, claims it and tells the region view it was unlocked; 1 to 9 pick the construction panel's rows. Each key
/// logs what it did or why it did nothing.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class MapDevKeys : Component
{
    [Serialized] Bank? _bank = null;
    [Serialized] ConstructionDevPanel? _panel = null;

    [Resolve] public MapExplorationController? exploration { get; set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.E)) WithSelected("E", Explore);
        if (Input.GetKeyDown(KeyCode.F)) WithSelected("F", FinishNow);
        if (Input.GetKeyDown(KeyCode.C)) WithSelected("C", Claim);
        if (Input.GetKeyDown(KeyCode.U)) WithSelected("U", UnlockRegion);
        for (int row = 0; row < 9; row++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + row) && _panel.IsAlive()) _panel.Pick(row);
    }

    /// <summary>Begins exploring the tile; the answer is what was logged.</summary>
    public string Explore(TileData tile)
    {
        if (Exploration() is not { } controller) return Report("E: no exploration controller");
        if (tile.state != TileState.DISCOVERED) return Report($"E: tile {tile.id} is {tile.state}, not DISCOVERED");
        return Report(controller.ExploreTile(tile)
            ? $"E: exploring tile {tile.id}"
            : $"E: no explorer free for tile {tile.id}");
    }

    public string FinishNow(TileData tile)
    {
        if (Exploration()?.GetSite(tile) is not { } site) return Report($"F: tile {tile.id} has no exploration site");
        site.FinishNow();
        return Report($"F: tile {tile.id} is {site.state}");
    }

    public string Claim(TileData tile)
    {
        if (Exploration()?.GetSite(tile) is not { } site) return Report($"C: tile {tile.id} has no exploration site");
        if (!site.isClearingDone) return Report($"C: tile {tile.id} is still {site.state}");
        site.ClaimTile();
        return Report($"C: claimed tile {tile.id}");
    }

    public string UnlockRegion(TileData tile, TileView view)
    {
        if (view.GetComponent<RegionEntryTile>()?.regionView is not { } region) return Report($"U: tile {tile.id} is no region's entry tile");
        if (Exploration() is not { } controller) return Report("U: no exploration controller");
        if (tile.state != TileState.DISCOVERED) return Report($"U: tile {tile.id} is {tile.state}, not DISCOVERED");
        if (!region.IsEraDependencyMet()) return Report($"U: {region.regionName} waits for {region.eraDependency?.name}");
        var cost = region.unlockCost;
        if (cost.Length > 0 && (!_bank.IsAlive() || !_bank.Spend(cost))) return Report($"U: the bank can't pay {region.regionName}'s cost");
        controller.ClaimTile(tile);
        region.OnRegionUnlocked();
        return Report($"U: unlocked {region.regionName} at tile {tile.id}");
    }

    string UnlockRegion(TileData tile) => MapInputHandler.selectedTile?.GetComponent<TileView>() is { } view
        ? UnlockRegion(tile, view)
        : Report("U: no tile view selected");

    void WithSelected(string key, Func<TileData, string> action)
    {
        if (MapInputHandler.selectedTile?.GetComponent<TileView>()?.tileData is not { } tile)
        {
            Report($"{key}: no tile selected");
            return;
        }
        action(tile);
    }

    MapExplorationController? Exploration() => exploration.IsAlive() ? exploration : null;

    string Report(string message)
    {
        Log.Info(message, this);
        return message;
    }
}
