/*
 * Checks which of a tile's six borders show and which posts each one gets. The constructor spawns
 * the borders component and the tile view as separate objects and gives the view the centre of a 5
 * by 5 land map, so that all six neighbours exist. Each case frees some neighbours, refreshes
 * twice and reads the borders back as text.
 */
using Platform.Scenes;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileBordersViewTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly TileBordersView _borders;
    readonly TileView _view;
    readonly TileData _centre;

    public TileBordersViewTests()
    {
        _world.Template("Posts", """{ "name": "Posts" }""");
        _world.Template("PostsExtended", """{ "name": "PostsExtended" }""");
        _world.Template("Borders", """
            { "name": "Borders", "components": [ { "$type": "Velmora.World.TileBordersView",
              "_borderPostsTemplate": { "$template": "Posts" }, "_borderPostsExtendedTemplate": { "$template": "PostsExtended" } } ] }
            """);
        _world.Load();
        _borders = _world.Spawn<TileBordersView>("Borders");
        _view = _world.Spawn<TileView>("Tile");
        _centre = TestMaps.Build("11111", "11111", "11111", "11111", "11111").GetCell(2, 2);
        _view.SetTileData(_centre);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Each border as "-" (hidden), "plain" or "extended", by direction.</summary>
    string Borders() => string.Join(" ", _view.borders.Select(border => border!.sceneObject switch
    {
        { activeSelf: false, childCount: 0 } => "-",
        { activeSelf: true, childCount: 1 } shown => shown.GetChild(0).name == "PostsExtended(Clone)" ? "extended" : "plain",
        var other => $"{other.activeSelf}/{other.childCount}",
    }));

    /// <summary>
    /// A run is a stretch of adjoining explored directions, and its first border has the extended
    /// posts. For 1 and 2 that is 1. Directions wrap, so for 5 and 0 it is 5. With all six explored
    /// no border comes first, and each one is plain.
    /// </summary>
    [Theory]
    [InlineData(TileState.DISCOVERED, new[] { 1, 2 }, "- extended plain - - -")]
    [InlineData(TileState.DISCOVERED, new[] { 5, 0 }, "plain - - - - extended")]
    [InlineData(TileState.DISCOVERABLE, new[] { 0, 1, 2, 3, 4, 5 }, "plain plain plain plain plain plain")]
    [InlineData(TileState.EXPLORING, new[] { 1, 2 }, "- - - - - -")]
    public void BordersFaceExploredNeighboursAndExtendedPostsOpenEachRun(TileState state, int[] explored, string expected)
    {
        foreach (var d in explored) ((TileData)_centre.GetNeighbor((HexDirection)d)!).SetState(TileState.FREE);
        // The first refresh as DISCOVERED puts borders up, so the second must replace or remove
        // them: leftover posts would give a child count other than 1, and EXPLORING must hide what
        // was shown.
        _centre.SetState(TileState.DISCOVERED);
        _borders.RefreshBorders(_view, _centre);

        _centre.SetState(state);
        _borders.RefreshBorders(_view, _centre);

        Assert.Equal(expected, Borders());
    }
}
