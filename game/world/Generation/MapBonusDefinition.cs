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
}
