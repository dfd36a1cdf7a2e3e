/*
 * Checks how a map view draws a map and keeps up with it: the template each tile gets, the ring of
 * border mountains, obstacles, fog, territory borders, bounds and tile replacement. The tests set
 * up a small map through the shared scene, change tile states on the map rather than on the view,
 * and then look at what the view made of them. A redraw makes the tile views anew, so a view has
 * to be looked up again after it. xUnit builds a new instance of the class for each case, so no
 * case sees another's game world.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.MapViews;

public sealed class MapViewTests : IDisposable
{
    readonly MapViewScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Strips the suffix an instantiated copy carries, so that "Forest(Clone)" compares equal to
    /// its template's name.
    /// </summary>
    static string TemplateOf(Component view) => view.name.Replace("(Clone)", "");

    /// <summary>
    /// With four variants each share is 0.25 wide: 0.26 falls just inside the second, 0.5 opens the
    /// third, and values from 1 upward are held at the last index instead of running off the array.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.26f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.99f, 3)]
    [InlineData(1f, 3)]   // the top of the range is the last variant's
    [InlineData(1.7f, 3)]
    public void EachVariantTakesAnEqualShareOfTheVariances(float variance, int index)
    {
        var four = new[] { "A", "B", "C", "D" }.Select(n => SceneObject.CreateDormant(n)).ToArray();

        Assert.Same(four[index], MapView.TileTemplates.SelectTemplate(four, variance));
    }

    /// <summary>
    /// The fallback must be the water list itself, hence the check by reference; a list of one
    /// covers the whole range, so 0.3 picks its only entry.
    /// </summary>
    [Theory]
    [InlineData(TileType.Water)]
    [InlineData((TileType)99)]
    public void WaterAndUnknownTerrainsDrawAsWater(TileType type)
    {
        var templates = _scene.templates;

        Assert.Same(templates.waterTiles, templates.TemplatesFor(type));
        Assert.Same(templates.waterTiles[0], templates.GetTemplate(type, 0.3f));
    }

    /// <summary>
    /// An empty list throws on the pick rather than giving null, so a terrain that a map uses needs
    /// at least one template.
    /// </summary>
    [Fact]
    public void AnEmptyVariantListHasNoTemplateToGive()
    {
        Assert.Throws<IndexOutOfRangeException>(() => MapView.TileTemplates.SelectTemplate([], 0.5f));
    }

    [Fact]
    public void ShadedHiddenTilesUseTheDiscoverableTemplateAndRevealedOnesTheirTerrain()
    {
        _scene.Draw(["12"], fields: ("_shadowOnDiscoverableTiles", true));
        Assert.Equal("Shade", TemplateOf(_scene.ViewOf(0, 0)));

        // Only the second tile is revealed, so one redraw shows both outcomes side by side: the
        // hidden grass tile stays shaded while the forest tile shows its terrain.
        _scene.map.SetTileState(_scene.Tile(1, 0), TileState.DISCOVERED);
        _scene.Redraw();

        Assert.Equal("Shade", TemplateOf(_scene.ViewOf(0, 0)));
        Assert.Equal("Forest", TemplateOf(_scene.ViewOf(1, 0)));
    }

    /// <summary>
    /// The row below the map runs from x 0 to 3 and the row above it from -1 to 2; with two cells
    /// at either side that makes 12, and (-1, -1) and (3, 2) stay empty.
    /// </summary>
    [Fact]
    public void BorderMountainsRingA3By2MapAtExactlyTheCellsAroundIt()
    {
        _scene.Draw(["111", "111"]);

        (int x, int z)[] cells =
        [
            (0, -1), (1, -1), (2, -1), (3, -1),
            (-1, 2), (0, 2), (1, 2), (2, 2),
            (-1, 0), (-1, 1), (3, 0), (3, 1),
        ];
        // Row centres 1.7320508 apart, odd rows half a hex east; the half row truncates toward zero below row 0.
        static Vector3 At(int x, int z) => new((z * 0.5f + x - z / 2) * 2f, 0.35f, z * 1.7320508f);
        var mountains = _scene.BorderMountains();
        Assert.Equal(cells.Length, mountains.Count);
        foreach (var (x, z) in cells)
        {
            // Single also rules out two mountains on one spot, which the count alone would accept
            // in place of a missing one.
            var mountain = Assert.Single(mountains, m => Vector3.Distance(m.transform.position, At(x, z)) < 1e-4f);
            // Variants by |x·z| over the two mountain templates.
            Assert.Equal(Math.Abs(x * z) % 2 == 0 ? "Mountain0" : "Mountain1", TemplateOf(mountain));
            Assert.Equal(Quaternion.Identity, mountain.transform.rotation);
        }
        // Cell (0, -1) worked out by hand: -1 / 2 truncates to 0, so x is (-0.5 + 0 - 0) * 2 = -1.
        // Rounding down instead would give +1, and this line keeps the formula in At honest about
        // that.
        Assert.Contains(mountains, m => Vector3.Distance(m.transform.position, new Vector3(-1f, 0.35f, -1.7320508f)) < 1e-4f);
        Assert.DoesNotContain(mountains, m => Vector3.Distance(m.transform.position, At(-1, -1)) < 1e-4f);
        Assert.DoesNotContain(mountains, m => Vector3.Distance(m.transform.position, At(3, 2)) < 1e-4f);
    }

    [Fact]
    public void ARedrawKeepsOneRingOfBorderMountains()
    {
        _scene.Draw(["111", "111"]);
        var ring = _scene.BorderMountains();

        _scene.Redraw();
        _scene.Redraw();

        // Compares the views themselves, in order: a redraw has to leave the ring standing, not
        // build twelve new mountains.
        Assert.Equal(ring, _scene.BorderMountains());
        Assert.Equal(12, _scene.view.borderMountains.Count);
    }

    /// <summary>
    /// On a static map drawing alone brings the tiles into the bounds; on any other the bounds
    /// throw until a tile has entered through a state change.
    /// </summary>
    [Fact]
    public void AStaticMapHasNoBorderMountainsAndAllItsTilesInTheBounds()
    {
        _scene.Draw(["11", "11"], fields: ("_isStatic", true));

        Assert.Empty(_scene.BorderMountains());
        foreach (var tile in _scene.map.cells) Assert.True(_scene.view.bounds.Contains(tile.position));
    }

    [Theory]
    [InlineData("44", true, 3)]   // the shared edge: two corners and the midpoint
    [InlineData("44", false, 0)]  // hidden mountains get none
    [InlineData("41", true, 0)]   // mountain and grass
    public void ObstaclesCloseTheUnwalkableEdgeBetweenTwoRevealedMountains(string row, bool reveal, int expected)
    {
        _scene.Draw([row]);
        if (reveal)
            foreach (var tile in _scene.map.cells) _scene.map.SetTileState(tile, TileState.DISCOVERED);
        _scene.Redraw();

        var obstacles = _scene.view.obstacles;
        Assert.Equal(expected, obstacles.Count);
        var centre = _scene.Tile(0, 0).position;
        // Where nothing is expected, Take(0) skips the loop and the count is the whole check.
        foreach (var node in _scene.Tile(0, 0).GetEdge(HexDirection.E).Take(expected))
        {
            // An obstacle is keyed by the node it closes but stands at the tile's centre and is
            // only turned toward that node, so it is looked up by one position and checked against
            // the other.
            var obstacle = obstacles[node.position];
            Assert.Equal(centre, obstacle.transform.position);
            // Turned from north toward the node.
            Assert.True(Vector3.Distance(Vector3.Normalize(node.position - centre), obstacle.transform.forward) < 1e-4f);
        }
        // A second drawing adds none where there are some already.
        _scene.Redraw();
        Assert.Equal(expected, _scene.view.obstacles.Count);
    }

    [Fact]
    public void JoiningTheTerritoryRevealsTheFogOnceAndBuildingOnItDoesNotAgain()
    {
        _scene.Draw(["11"], withFog: true);
        var fog = _scene.fog!;
        var tile = _scene.Tile(1, 0);
        _scene.map.SetTileState(tile, TileState.DISCOVERED);
        _scene.map.SetTileState(tile, TileState.EXPLORING);
        Assert.Single(fog.cells); // the sentinel only

        // FREE is the first of these states that counts as territory, so the fog gains its cell
        // here and not at DISCOVERED or EXPLORING.
        _scene.map.SetTileState(tile, TileState.FREE);
        Assert.Equal(2, fog.cells.Count);
        Assert.Equal(new CellBufferElement(tile.position.X, tile.position.Z, 0f, 1f), fog.cells[0]);
        // The flag has to lapse first, or the check after OCCUPIED could not tell a new reveal
        // from the earlier one.
        _scene.game.host.RunFrames(25); // past the dirty window
        Assert.False(fog.isDirty);

        _scene.map.SetTileState(tile, TileState.OCCUPIED);

        Assert.False(fog.isDirty);
        Assert.Equal(2, fog.cells.Count);
    }

    [Fact]
    public void ADrawingRevealsThePlayersTilesInAClearedFog()
    {
        _scene.Draw(["111"], withFog: true);
        _scene.map.SetTileState(_scene.Tile(0, 0), TileState.FREE);
        _scene.map.SetTileState(_scene.Tile(1, 0), TileState.OCCUPIED);
        Assert.Equal(3, _scene.fog!.cells.Count);
        var oldView = _scene.ViewOf(0, 0);

        _scene.Redraw();

        Assert.True(oldView.isDestroyed);
        Assert.Null(oldView.sceneObject.parent); // gone at once, not at the end of the frame
        // Again two tiles and the sentinel, not five: the drawing empties the fog before it
        // reveals the player's tiles.
        Assert.Equal(3, _scene.fog.cells.Count);
        Assert.Equal(0f, _scene.fog.cells[0].Visibility);
    }

    [Fact]
    public void OnlyATileJoiningTheTerritoryRefreshesTheBordersOfItsNeighbours()
    {
        _scene.Draw(["111"]);
        var map = _scene.map;
        map.SetTileState(_scene.Tile(1, 0), TileState.DISCOVERED);
        // The edge toward tile (0, 0) as its neighbour draws it. The object is held across the
        // state changes, so they must refresh it in place.
        var westBorder = _scene.ViewOf(1, 0).borders[(int)HexDirection.W]!.sceneObject;

        map.SetTileState(_scene.Tile(0, 0), TileState.DISCOVERED);
        map.SetTileState(_scene.Tile(0, 0), TileState.EXPLORING);
        Assert.False(westBorder.activeSelf);

        map.SetTileState(_scene.Tile(0, 0), TileState.FREE);
        Assert.True(westBorder.activeSelf);
    }

    [Fact]
    public void DiscoveringATileEntersTheBoundsAndRaisesTheBoundsEvent()
    {
        _scene.Draw(["111"]);
        var raised = new List<Bounds>();
        _scene.view.onMapBoundsChanged.AddListener(raised.Add);
        // Nothing has entered yet.
        Assert.Throws<InvalidOperationException>(() => _scene.view.bounds);

        _scene.map.SetTileState(_scene.Tile(1, 0), TileState.DISCOVERED);

        var view = _scene.ViewOf(1, 0);
        // The box is centred on the tile and twice the size of the view's own, which is the
        // multiplier in force when the field is not set.
        var expected = new Bounds(view.transform.position, view.bounds.size * 2f);
        Assert.Equal(expected, Assert.Single(raised));
        Assert.Equal(expected, _scene.view.bounds);
    }

    [Fact]
    public void BoundsOnlyGrowWithEachTileBoxWidenedByTheMarginMultiplier()
    {
        _scene.Draw(["1111"], fields: ("_boundsMarginMultiplier", 3f));
        var map = _scene.map;
        map.SetTileState(_scene.Tile(0, 0), TileState.DISCOVERED);
        map.SetTileState(_scene.Tile(3, 0), TileState.DISCOVERED);
        var size = _scene.ViewOf(0, 0).bounds.size * 3f;
        // Tile centres in a row are 2 apart, so the two ends lie at x 0 and 6. The union runs from
        // the lower corner of the first box to the upper corner of the last, and the box of the
        // tile at x 2 lies within it.
        var grown = Bounds.FromMinMax(_scene.Tile(0, 0).position - size / 2f, _scene.Tile(3, 0).position + size / 2f);
        AssertNear(grown, _scene.view.bounds);

        // A tile inside changes nothing; states further on never shrink them.
        map.SetTileState(_scene.Tile(1, 0), TileState.DISCOVERED);
        map.SetTileState(_scene.Tile(0, 0), TileState.FREE);

        AssertNear(grown, _scene.view.bounds);
    }

    static void AssertNear(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.min, actual.min) < 1e-4f && Vector3.Distance(expected.max, actual.max) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ATileDrawnInTerritoryDoesNotEnterTheBoundsOfAGeneratedMap()
    {
        // The tile is FREE before the second view exists, so that view draws it without hearing a
        // state change, and only such a change brings a tile into the bounds of a map that is not
        // static.
        _scene.Draw(["11"]);
        _scene.map.SetTileState(_scene.Tile(0, 0), TileState.FREE);

        // A view that first draws the map as it stands (a restored game).
        _scene.AddView().OnMapInitialized(_scene.map.cells);

        Assert.Throws<InvalidOperationException>(() => _scene.view.bounds);
    }

    [Fact]
    public void ReplaceTileSwapsTheViewAndTheOldOneGoesAtTheEndOfTheFrame()
    {
        _scene.Draw(["12"]);
        var tile = _scene.Tile(0, 0);
        var old = _scene.ViewOf(0, 0);
        var model = MapViewScene.Template("Farm");

        // The old view counts as destroyed at once but keeps its parent until the frame ends,
        // unlike in a redraw, which detaches it immediately. Until then the new view should be
        // found through GetTile, not among the children.
        _scene.view.ReplaceTile(tile, model);

        var fresh = _scene.view.GetTile(tile);
        Assert.Equal("Farm", TemplateOf(fresh));
        Assert.Same(tile, fresh.tileData);
        Assert.Equal(tile.position, fresh.transform.localPosition);
        Assert.True(old.isDestroyed);
        Assert.Same(_scene.view.sceneObject, old.sceneObject.parent); // still there this frame
        _scene.game.host.RunFrames(1);
        Assert.Null(old.sceneObject.parent);

        // Without a template the terrain's own comes back.
        _scene.view.ReplaceTile(tile, null);
        Assert.Equal("Grass", TemplateOf(_scene.view.GetTile(tile)));
    }

    [Fact]
    public void LookupsOfATileWithoutAViewFail()
    {
        _scene.Draw(["11"]);
        // A tile the map never held: the lookup throws rather than giving null, so callers may ask
        // only for tiles that were drawn.
        var stranger = new TileData(4242, Vector3.Zero, default, 1, 0f);

        Assert.Throws<KeyNotFoundException>(() => _scene.view.GetTile(stranger));
    }
}
