using Kestrune.Common.Economy;
using Kestrune.UI;
using Velmora.Economy;

namespace Velmora.World;

/// <summary>
/// A tile's map bonus: its kind, and either the pool a supply or chest pays from or the booster that raises the
/// tile's production. Placed anew whenever the map is built; never saved.
/// </summary>
public class TileBonus
{
    /// <summary>The style a pool's name is shown in.</summary>
    public const string HighlightStyle = "Highlight";

    readonly MapBonusType _type;
    readonly RewardPool? _reward;
    readonly TileBooster? _tileBooster;

    /// <summary>Keeps <paramref name="bonus"/> as the reward when it is a pool, as the booster when it is a tile booster.</summary>
    public TileBonus(MapBonusType type, object? bonus)
    {
        _type = type;
        if (bonus is RewardPool pool) _reward = pool;
        else if (bonus is TileBooster booster) _tileBooster = booster;
    }

    public MapBonusType type => _type;

    public RewardPool? reward => _reward;

    public TileBooster? booster => _tileBooster;

    /// <summary>Claimed once for a draw from its pool.</summary>
    public bool isReward => _reward is not null;

    public bool isBooster => _tileBooster is not null;

    public bool isTreasureChest => _type == MapBonusType.TreasureChest;

    public bool isResourcesSupply => _type == MapBonusType.ResourcesSupply;

    /// <summary>The pool's name, highlighted, for a reward; else the booster's own text.</summary>
    public override string ToString() =>
        _reward is not null ? _reward.DisplayName.localizedString.Style(HighlightStyle) : _tileBooster?.ToString() ?? "";
}
