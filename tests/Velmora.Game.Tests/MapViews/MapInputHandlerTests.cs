/*
 * Exercises tile selection from simulated mouse and touch input down to the static
 * MapInputHandler.selectedTile. A press and release reach a tile view, its click delegate raises
 * the click event, and the handler selects the tile; a SelectionProbe on each view journals the
 * select and deselect calls. Input is simulated first and takes effect when a frame runs, so the
 * tests alternate input with Frame. Some tests raise the events directly to leave the pointer out.
 */
using System.Numerics;
using Kestrune.Common.Events;
using Kestrune.Common.InputSystem;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.MapViews;

public sealed class MapInputHandlerTests : IDisposable
{
    readonly MapViewScene _scene = new();
    readonly Camera _camera;
    readonly TileEvent _clickEvent;
    readonly SceneObjectEvent _deselectEvent;
    readonly MapInputHandler _handler;
    /// <summary>
    /// Counts clicks that reach a tile, even those that change no selection, so tests can tell a
    /// missing click from an ignored one.
    /// </summary>
    int _clicks;

    // Three grass tiles along x (0, 2, 4), seen by a main camera from the south and above. Tile clicks raise the
    // click event the handler selects from, as the tile views' own click events do in the game.
    public MapInputHandlerTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.tag = Camera.MainCameraTag;
        _camera.transform.position = new Vector3(2f, 10f, -8f);
        _camera.transform.LookAt(new Vector3(2f, 0f, 0f));
        new SceneObject("EventSystem").AddComponent<InputModule>();
        _clickEvent = _scene.game.Create<TileEvent>("TileClick");
        _deselectEvent = _scene.game.Create<SceneObjectEvent>("DeselectTile");
        // The camera and both events must exist by now, because they are wired into the handler's
        // fields as the view is added.
        _scene.AddView(inputFields: [("_camera", _camera), ("_tileClickEvent", _clickEvent), ("_deselectTileEvent", _deselectEvent)]);
        TestMaps.Build(_scene.map, "111");
        _handler = _scene.view.GetComponent<MapInputHandler>()!;
        // The cells exist once the map is built, so their views can be hooked up from here on.
        foreach (var tile in _scene.map.cells)
            _scene.view.GetTile(tile).onClickDelegate += clicked =>
            {
                _clicks++;
                _clickEvent.Invoke(((TileView)clicked).tileData!);
            };
        _scene.game.host.RunFrames(1);
    }

    public void Dispose() => _scene.Dispose();

    TileView A => _scene.ViewOf(0, 0);
    TileView B => _scene.ViewOf(1, 0);

    static List<string> Journal(Component view) => view.GetComponent<SelectionProbe>()!.journal;

    Vector2 ScreenOf(Vector3 world)
    {
        // The Z component is dropped, as pointer input takes two screen coordinates.
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    Vector2 ScreenOf(Component view) => ScreenOf(view.transform.position);

    void Frame() => _scene.game.host.RunFrames(1);

    /// <summary>
    /// Press and release fall in separate frames, so the input code sees a held button before it
    /// sees the release.
    /// </summary>
    void Click(Component view)
    {
        InputSimulator.SetMousePosition(ScreenOf(view));
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
    }

    [Fact]
    public void AClickSelectsAnotherClickMovesTheSelectionAndTheSameTileAgainRaisesNothing()
    {
        Click(A);
        Assert.Same(A.sceneObject, MapInputHandler.selectedTile);
        Assert.Equal(["select(pointer)"], Journal(A));

        Click(B);
        Assert.Same(B.sceneObject, MapInputHandler.selectedTile);
        Assert.Equal(["select(pointer)", "deselect(pointer)"], Journal(A));
        Assert.Equal(["select(pointer)"], Journal(B));

        Click(B);
        // The third click did reach B, so the unchanged journals show that the handler ignored a
        // repeat rather than that the click was lost.
        Assert.Equal(3, _clicks);
        Assert.Same(B.sceneObject, MapInputHandler.selectedTile);
        Assert.Equal(["select(pointer)"], Journal(B));
        Assert.Equal(2, Journal(A).Count);
    }

    [Fact]
    public void TheDeselectEventClearsOnlyTheSelectedTile()
    {
        _clickEvent.Invoke(A.tileData!);

        // B is not selected, so asking to deselect it must leave A alone.
        _deselectEvent.Invoke(B.sceneObject);
        Assert.Same(A.sceneObject, MapInputHandler.selectedTile);
        Assert.Empty(Journal(B));

        _deselectEvent.Invoke(A.sceneObject);
        Assert.Null(MapInputHandler.selectedTile);
        // A deselect raised by the event carries no pointer, unlike one caused by clicking another
        // tile, which is journalled as deselect(pointer).
        Assert.Equal(["select(pointer)", "deselect"], Journal(A));
    }

    [Fact]
    public void TheSelectionReadsAsNoneOnceItsViewIsDestroyed()
    {
        _clickEvent.Invoke(A.tileData!);
        var selected = A.sceneObject;

        PlatformObject.Destroy(selected);

        // No frame has run since Destroy, so the selection must read as null at once.
        Assert.Null(MapInputHandler.selectedTile);
        // Another tile is selected without a deselect going to the destroyed one.
        _clickEvent.Invoke(B.tileData!);
        Assert.Same(B.sceneObject, MapInputHandler.selectedTile);
    }

    [Theory]
    [InlineData("collider")]  // UI or anything else the event raycast hits
    [InlineData("exclusive")] // another object holds exclusive input
    public void APressThatStartsOnSomethingElseNeverReachesATile(string blocker)
    {
        if (blocker == "collider")
        {
            // The box sits on the tile's own position, so a ray aimed at the tile meets the box as
            // well.
            var box = new SceneObject("Panel").AddComponent<BoxCollider>();
            box.transform.position = A.transform.position;
        }
        else
        {
            InputModule.SetInputExclusive(new SceneObject("Tutorial"));
        }

        InputSimulator.SetMousePosition(ScreenOf(A));
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        Assert.False(A.hasInput);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();

        Assert.Equal(0, _clicks);
        Assert.Null(MapInputHandler.selectedTile);
        // The direct lookup must agree with the click path and find no tile while the blocker is
        // in place.
        Assert.Null(_handler.FindTileUnderPointer(InputModule.instance.GetPointerData(PointerEventData.LeftMouseId, false)));
    }

    [Fact]
    public void ASecondFingersReleaseDoesNotClickTheFirstFingersTileButEndsItsPress()
    {
        // Finger 2 rests off the map, then finger 1 presses tile A.
        InputSimulator.BeginTouch(2, new Vector2(1f, 1f));
        Frame();
        InputSimulator.BeginTouch(1, ScreenOf(A));
        Frame();
        Assert.True(A.hasInput);

        // Lifting finger 2 ends the press that finger 1 holds on A, without a click. When finger 1
        // lifts afterwards there is no press left to complete, so the count stays at 0.
        InputSimulator.EndTouch(2);
        Frame();
        InputSimulator.EndTouch(1);
        Frame();

        Assert.Equal(0, _clicks);
        Assert.Null(MapInputHandler.selectedTile);

        // A tap of its own still clicks.
        Frame();
        // Finger id 1 is used again, which shows that the broken press left nothing behind to
        // block a new one.
        InputSimulator.BeginTouch(1, ScreenOf(A));
        Frame();
        InputSimulator.EndTouch(1);
        Frame();
        Assert.Equal(1, _clicks);
        Assert.Same(A.sceneObject, MapInputHandler.selectedTile);
    }

    /// <summary>
    /// The result must not depend on the order of the subscribers or on a TouchCamera being
    /// present, so all four combinations expect the same single click.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // the tile's press subscribed to the end of input before the handler did
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AClickSelectsWhicheverHeardTheEndOfInputFirst(bool resubscribeBetweenPressAndRelease, bool cameraBoundsOverTheMap)
    {
        if (cameraBoundsOverTheMap)
        {
            var rig = new SceneObject("MapCamera").AddComponent<TouchCamera>();
            rig.groundMin = new Vector2(-20, -20);
            rig.groundMax = new Vector2(20, 20);
            // The bounds were set after the component was added, so they are recomputed before the
            // next frame. They reach from -20 to 20 and hold the tiles at 0 to 4.
            rig.Recompute();
            Frame();
        }
        InputSimulator.SetMousePosition(ScreenOf(A));
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        Assert.True(A.hasInput);
        if (resubscribeBetweenPressAndRelease)
        {
            // Switching the handler off and on while the button is held makes it subscribe again,
            // now behind the tile.
            _handler.enabled = false;
            _handler.enabled = true;
        }
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();

        Assert.Equal(1, _clicks);
        Assert.Same(A.sceneObject, MapInputHandler.selectedTile);
        Assert.Equal(["select(pointer)"], Journal(A));
    }

    [Fact]
    public void ThePointerModuleSeesTheTileUnderThePointerThroughTheHandler()
    {
        InputSimulator.SetMousePosition(ScreenOf(B));
        Frame();

        var hit = InputModule.instance.GetCurrentRaycast();
        Assert.Same(B.sceneObject, hit.sceneObject);
        Assert.True(hit.isWorld);
        Assert.False(hit.isUI);
        // Hovering finds a tile but must not make it the event system's selected object.
        Assert.Null(EventSystem.current!.currentSelectedGameObject);

        _handler.enabled = false;
        Frame();
        // With the handler disabled the same pointer position hits nothing, which proves the tile
        // was found through the handler.
        Assert.Null(InputModule.instance.GetCurrentRaycast().sceneObject);
    }

    [Fact]
    public void PointersAreCastOntoTheHandlersPlane()
    {
        // The offset is 0.5 long (0.4 and 0.3), while neighbouring centres lie 2 apart, so the
        // point is off centre but still inside the last tile.
        var pointer = new PointerEventData(EventSystem.current) { position = ScreenOf(_scene.Tile(2, 0).position + new Vector3(0.4f, 0f, 0.3f)) };

        Assert.Same(_scene.ViewOf(2, 0), _handler.FindTileUnderPointer(pointer));
        Assert.Null(_handler.FindTileUnderPointer(null));
        pointer.position = ScreenOf(new Vector3(12f, 0f, 0f)); // off the map
        Assert.Null(_handler.FindTileUnderPointer(pointer));
    }
}
