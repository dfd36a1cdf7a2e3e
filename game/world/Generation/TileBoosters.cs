using Platform.Serialization;
using Velmora.Economy;

namespace Velmora.World;

/// <summary>The boosters that can appear on tiles of one terrain.</summary>
[Serializable]
public struct TileBoosters
{
    [Serialized] TileType _tileType;
    [Serialized] TileBooster[] _boosters;

    public TileBoosters(TileType tileType, params TileBooster[] boosters)
    {
        _tileType = tileType;
        _boosters = boosters;
    }

    public readonly TileType tileType => _tileType;

    public readonly TileBooster[] boosters => _boosters ?? [];
}
