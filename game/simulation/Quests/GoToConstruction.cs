using Kestrune.Common.Quests;
using Platform.Assets;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Shows where a building can go up: its site already under construction first, then a free tile of its plan's
/// terrain, then one still to buy. A composite subject stands for each building config it holds.
/// </summary>
public class GoToConstruction : GoToTileListener
{
    protected override TileData? FindTileFor(Quest quest) => FindTile(quest.context.subject);

    /// <summary>Of the tiles that fit, the one with the highest state, the first on equal states.</summary>
    public TileData? FindTile(DataAsset? subject)
    {
        TileData? best = null;
        foreach (var tile in tiles)
        {
            if (best is not null && tile.state <= best.state) continue;
            if (Fits(subject, tile)) best = tile;
        }
        return best;
    }

    static bool Fits(DataAsset? subject, TileData tile)
    {
        if (subject is BuildingConfig config) return Fits(config, tile);
        if (subject is not CompositeSubject composite) return false;
        foreach (var member in composite.subjects)
            if (member is BuildingConfig memberConfig && Fits(memberConfig, tile)) return true;
        return false;
    }

    static bool Fits(BuildingConfig config, TileData tile)
    {
        if (config.constructionPlan is not { } plan || tile.type != plan.tileType) return false;
        return tile.state switch
        {
            TileState.DISCOVERED or TileState.FREE => true,
            TileState.CONSTRUCTION => tile.buildingType == config.type,
            _ => false,
        };
    }
}
