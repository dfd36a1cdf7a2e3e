using Platform.Scenes;

namespace Velmora.World;

/// <summary>Turns a tile view's border pieces on along the edge of the player's territory.</summary>
public class TileBordersView : Component
{
    public void RefreshBorders(TileView tileView, TileData tile) { }
}
