using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Turns a tile view's border pieces on along the edge of the player's territory: a hidden or discovered tile shows
/// a border towards each neighbour that is explored or beyond. Each shown border carries posts; the extended posts
/// open a run of border, so they go where the previous direction has none.
/// </summary>
public class TileBordersView : Component
{
    [Serialized] SceneObject? _borderPostsTemplate = null;
    [Serialized] SceneObject? _borderPostsExtendedTemplate = null;

    protected override void Awake()
    {
        if (_borderPostsTemplate is null || _borderPostsExtendedTemplate is null)
            Log.Warning($"Tile borders view {name} lacks a border posts template; borders show without those posts", this);
    }

    public void RefreshBorders(TileView tileView, TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tileView);
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.state >= TileState.EXPLORING)
        {
            foreach (var border in tileView.borders) SetBorderVisible(border, false, false);
            return;
        }
        for (int d = 0; d < HexMetrics.HEX_EDGES_COUNT; d++) RefreshBorderWithNeighbour(tileView, tile, (HexDirection)d);
    }

    public void RefreshBorderWithNeighbour(TileView tileView, TileData tile, HexDirection direction)
    {
        var previous = (HexDirection)(((int)direction + HexMetrics.HEX_EDGES_COUNT - 1) % HexMetrics.HEX_EDGES_COUNT);
        var borders = tileView.borders;
        var border = (int)direction < borders.Count ? borders[(int)direction] : null;
        SetBorderVisible(border, IsBorderExisting(tile, direction), !IsBorderExisting(tile, previous));
    }

    /// <summary>True when the neighbour in that direction exists and is explored or beyond.</summary>
    public static bool IsBorderExisting(TileData tile, HexDirection direction) =>
        tile.GetNeighbor(direction) is TileData { state: >= TileState.EXPLORING };

    /// <summary>
    /// Shows or hides the border and drops its old posts at once; a shown border gets fresh posts as its child at its
    /// origin. A view without a piece in that direction draws no border there.
    /// </summary>
    public void SetBorderVisible(Transform? border, bool visible, bool extended)
    {
        if (border is null || !border.sceneObject.IsAlive()) return;
        var obj = border.sceneObject;
        obj.SetActive(visible);
        if (obj.childCount > 0) PlatformObject.DestroyImmediate(obj.GetChild(0));
        if (!visible || GetBorderPostsTemplate(extended) is not { } template) return;
        var posts = PlatformObject.Instantiate(template, border, worldPositionStays: false);
        posts.transform.localPosition = Vector3.Zero;
    }

    /// <summary>Only hidden and discovered tiles draw borders.</summary>
    public static bool CanUpdateTileBorders(TileData tile) => tile.state is TileState.DISCOVERABLE or TileState.DISCOVERED;

    public SceneObject? GetBorderPostsTemplate(bool extended) => extended ? _borderPostsExtendedTemplate : _borderPostsTemplate;
}
