using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// One kind of bonus a generator scatters: its weight in the per-cell draw, and what it places (a pool for supplies
/// and chests, the boosters per terrain for tile boosters).
/// </summary>
[Serializable]
public class MapBonusDefinition
{
    [Serialized] float _chance;
    [Serialized] MapBonusType _type;
    [Serialized] RewardPool? _reward;
    [Serialized] TileBoosters[] _tileBoosters = [];

    public MapBonusDefinition() { }

    public MapBonusDefinition(float chance, MapBonusType type, RewardPool? reward = null, params TileBoosters[] tileBoosters)
    {
        _chance = chance;
        _type = type;
        _reward = reward;
        _tileBoosters = [.. tileBoosters];
    }

    /// <summary>The definition's weight in the draw; not a probability on its own.</summary>
    public float chance => _chance;

    public MapBonusType type => _type;

    /// <summary>The pool a supply or chest pays from.</summary>
    public RewardPool? reward => _reward;

    /// <summary>
    /// A span over an array: placement walks it twice for every tile drawing boosters, and walking a list through
    /// its interface cost a sixth of that placement.
    /// </summary>
    public ReadOnlySpan<TileBoosters> tileBoosters => _tileBoosters ?? [];

    public override string ToString() => _type.ToString();

    /// <summary>
    /// What keeps the definition from placing its bonus, each as the field (a JSON path below the definition) and
    /// why: a supply or chest needs a pool to pay from, a booster definition boosters to place.
    /// </summary>
    public IEnumerable<(string field, string reason)> Problems()
    {
        // The array itself: a span can't live across the iterator's steps.
        var tileBoosters = _tileBoosters ?? [];
        switch (_type)
        {
            case MapBonusType.ResourcesSupply or MapBonusType.TreasureChest when _reward is null:
                yield return ("_reward", $"names no reward pool, so a {_type} would pay nothing when collected");
                break;
            case MapBonusType.TileBooster when tileBoosters.Length == 0:
                yield return ("_tileBoosters", "lists no boosters, so no tile would get one");
                break;
            case MapBonusType.TileBooster:
                for (int i = 0; i < tileBoosters.Length; i++)
                {
                    var entry = tileBoosters[i];
                    if (entry.boosters.Length == 0)
                        yield return ($"_tileBoosters/{i}/_boosters", $"lists no boosters for {entry.tileType}");
                    for (int k = 0; k < entry.boosters.Length; k++)
                        if (entry.boosters[k] is null)
                            yield return ($"_tileBoosters/{i}/_boosters/{k}", $"is empty, so a {entry.tileType} tile could draw no booster");
                }
                break;
        }
    }
}
