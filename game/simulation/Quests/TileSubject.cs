using Platform.Assets;
using Velmora.World;

namespace Velmora.Core;

/// <summary>A terrain as a quest subject: objectives about land of one kind.</summary>
public class TileSubject : DataAsset
{
    public TileType TileType;
}
