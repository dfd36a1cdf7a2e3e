/*
 * Plays the game scene without a window: each test turns a tile into a screen point, feeds mouse
 * input there and runs frames one by one, then reads the selection, the highlight, the camera or
 * the render figures. The test runner builds a new instance for each test case, so each starts
 * from its own game, ten frames in. Screen points hold only for the camera as it stands, so they
 * are computed just before the input that uses them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped game scene, headless, played with synthetic mouse input through the whole input path.</summary>
public sealed class MapSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which already needs the host this game
    /// provides.
    /// </summary>
    readonly ShippedGame _game = new("Game");
    readonly MapView _mapView;
    readonly MapViewEffects _effects;
    readonly TouchCamera _camera;

    public MapSceneTests()
    {
        // The map is generated on the first frame; let the camera settle on the founded territory.
        _host.RunFrames(10);
        // Single fails on none as well as on several, so the fields below never stand for one of
        // many.
        _mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());
        _effects = Assert.Single(SceneManager.FindObjectsOfType<MapViewEffects>());
        _camera = Assert.Single(SceneManager.FindObjectsOfType<TouchCamera>());
    }

    public void Dispose() => _game.Dispose();

    HeadlessHost _host => _game.host;

    IReadOnlyList<string> _problems => _game.problems;

    /// <summary>
    /// The null-forgiving read relies on the constructor having run the frames that generate the
    /// map.
    /// </summary>
    Map map => _mapView.map!;

    TileData townHall => map.GetMapCenter();

    TileView ViewOf(TileData tile) => _mapView.GetTile(tile);

    /// <summary>
    /// Projects the tile's view through the main camera and fails at once when it is off screen,
    /// where a click would miss for reasons unrelated to the test.
    /// </summary>
    Vector2 ScreenOf(TileData tile)
    {
        var point = Camera.main!.WorldToScreenPoint(ViewOf(tile).transform.position);
        Assert.InRange(point.X, 0f, Screen.width);
        Assert.InRange(point.Y, 0f, Screen.height);
        return new Vector2(point.X, point.Y);
    }

    void Frame() => _host.RunFrame();

    /// <summary>
    /// The pointer gets a frame at its new place before the button goes down, so the move and the
    /// press are seen in separate frames.
    /// </summary>
    void Press(Vector2 at)
    {
        InputSimulator.SetMousePosition(at);
        Frame();
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
    }

    /// <summary>
    /// Runs one frame beyond the one that sees the button go up, so callers assert on the state
    /// after that.
    /// </summary>
    void Release()
    {
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
        Frame();
    }

    void Click(TileData tile)
    {
        Press(ScreenOf(tile));
        Release();
    }

    /// <summary>
    /// A neighbour that is missing or is no TileData throws here, instead of failing later as a
    /// null tile.
    /// </summary>
    TileData Neighbour(HexDirection direction) => townHall.GetNeighbor(direction) as TileData ?? throw new InvalidOperationException("the centre has every neighbour");

    [Fact]
    public void TheMapIsFoundedOnLandInTheCentreWithoutProblems()
    {
        Assert.Empty(_problems);
        Assert.Equal((30, 30), (map.sizeX, map.sizeZ));
        Assert.NotEqual(TileType.Water, townHall.type);
        Assert.Equal((TileState.OCCUPIED, BuildingType.Warehouse), (townHall.state, townHall.buildingType));
        Assert.Contains("hall", townHall.buildingName);
        Assert.Same(townHall, Assert.Single(SceneManager.FindObjectsOfType<TerritoryController>()).townHallTile);
        // OfType leaves out neighbours that are null or of another type before the states are
        // checked.
        Assert.All(townHall.neighbors.OfType<TileData>(), tile => Assert.Equal(TileState.FREE, tile.state));
        Assert.True(_host.loop.world.lastFrame.drawCalls > 0);
    }

    [Fact]
    public void ZoomedAllTheWayOutTheWholeMapIsInView()
    {
        for (int notch = 0; notch < 40; notch++)
        {
            InputSimulator.Scroll(new Vector2(0f, -1f));
            Frame();
        }
        // Past the limit the wheel stretches the zoom a little; once it stops, the view settles back to the limit.
        Assert.True(_host.RunUntil(() => _camera.controller.state == CameraController.State.IDLE, 1000), "the zoom never settled");
        // The figures below come from the last frame, so one more is drawn with the camera already
        // idle.
        Frame();

        Assert.InRange(_camera.zoom, _camera.maxZoom - 0.01f, _camera.maxZoom + 0.01f);
        var frame = _host.loop.world.lastFrame;
        Assert.Equal(0, frame.renderersCulled);
        // Each cell needs at least one instance, so 30 by 30 gives a floor of 900; models standing
        // on the tiles only raise it.
        Assert.True(frame.instancesDrawn >= map.sizeX * map.sizeZ, $"only {frame.instancesDrawn} instances drawn");
    }

    [Fact]
    public void AClickSelectsATileAndShowsTheHighlightOnIt()
    {
        var tile = Neighbour(HexDirection.E);

        Click(tile);

        // selectedTile holds the view's scene object and not the TileData, hence the comparison
        // through ViewOf.
        Assert.Same(ViewOf(tile).sceneObject, MapInputHandler.selectedTile);
        var highlight = _effects.tileSelectedParticles;
        Assert.NotNull(highlight);
        Assert.True(highlight!.activeInHierarchy);
        var at = ViewOf(tile).transform.position;
        // Compared to three decimals, and only in the ground plane: the highlight's height is left
        // free.
        Assert.Equal(at.X, highlight.transform.position.X, 3);
        Assert.Equal(at.Z, highlight.transform.position.Z, 3);
        Assert.Empty(_problems);
    }

    [Fact]
    public void AClickOnAnotherTileMovesTheSelectionAndTheOneHighlight()
    {
        Click(Neighbour(HexDirection.E));
        var second = Neighbour(HexDirection.W);

        Click(second);

        Assert.Same(ViewOf(second).sceneObject, MapInputHandler.selectedTile);
        var at = ViewOf(second).transform.position;
        Assert.Equal(at.X, _effects.tileSelectedParticles!.transform.position.X, 3);
        Assert.Single(SceneManager.FindObjectsOfType<MapViewEffects>());
        // The effects field can show only one highlight, so the renderers are counted to prove
        // that none stayed on the first tile.
        Assert.Equal(1, CountVisibleHighlights());
    }

    [Fact]
    public void ClickingTheSelectedTileAgainChangesNothing()
    {
        var tile = Neighbour(HexDirection.E);
        Click(tile);
        var highlight = _effects.tileSelectedParticles;
        // Added after the first click, so the probe hears only what the second one sends.
        var probe = ViewOf(tile).sceneObject.AddComponent<SelectProbe>();

        Click(tile);

        Assert.Same(ViewOf(tile).sceneObject, MapInputHandler.selectedTile);
        Assert.Same(highlight, _effects.tileSelectedParticles);
        // Neither counter can go below zero, so a sum of 0 means that no message of either kind
        // came.
        Assert.Equal(0, probe.selects + probe.deselects);
    }

    [Fact]
    public void ADragPastTheTolerancePansAndSelectsNothing()
    {
        var start = ScreenOf(Neighbour(HexDirection.E));
        // Vector3 is a value type, so this keeps the starting point while the camera moves.
        var lookAt = _camera.lookAt;

        Press(start);
        // Six steps of 12 pixels, one a frame, end 72 pixels to the right of the press.
        for (int i = 1; i <= 6; i++)
        {
            InputSimulator.SetMousePosition(start + new Vector2(12f * i, 0f));
            Frame();
        }
        Release();

        Assert.Null(MapInputHandler.selectedTile);
        Assert.True(Vector3.Distance(lookAt, _camera.lookAt) > 0.5f, $"the camera did not pan: {lookAt} → {_camera.lookAt}");
        Assert.True(_camera.lookAt.X < lookAt.X, "dragging right moves the view west");
    }

    [Fact]
    public void APressOnUIReachesNoTile()
    {
        var at = ScreenOf(Neighbour(HexDirection.E));
        var panel = new SceneObject("Panel");
        panel.MakeRectTransform();
        var raycaster = new PanelRaycaster(panel);
        // From here on every screen position hits the panel, including the one above the tile.
        UIRaycasters.Register(raycaster);
        try
        {
            Click(Neighbour(HexDirection.E));
        }
        finally
        {
            // The registry is static and outlives this test's objects, so the raycaster is taken
            // out even if the click throws.
            UIRaycasters.Unregister(raycaster);
        }

        Assert.Null(MapInputHandler.selectedTile);
        Assert.Null(_effects.tileSelectedParticles);
    }

    /// <summary>
    /// Finds highlights by their model's name, counting only active and enabled renderers; the name
    /// here must match the model's, or the count stays 0.
    /// </summary>
    int CountVisibleHighlights()
    {
        int count = 0;
        foreach (var renderer in SceneManager.FindObjectsOfType<MeshRenderer>())
            if (renderer.isActiveAndEnabled && renderer.model?.name == "SelectionHighlight") count++;
        return count;
    }

    sealed class PanelRaycaster(SceneObject panel) : IUIRaycaster
    {
        public int sortOrder => 0;

        /// <summary>
        /// Ignores the position and reports a UI hit everywhere, so a test needs no panel layout.
        /// </summary>
        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            result = new RaycastResult { sceneObject = panel, screenPosition = screenPosition, isUI = true };
            return true;
        }
    }
}

/// <summary>Counts the select and deselect messages its object gets.</summary>
public sealed class SelectProbe : Component, ISelectHandler, IDeselectHandler
{
    public int selects;
    public int deselects;

    /// <summary>
    /// The event data is ignored: a message counts whatever input raised it.
    /// </summary>
    public void OnSelect(BaseEventData eventData) => selects++;

    public void OnDeselect(BaseEventData eventData) => deselects++;
}
