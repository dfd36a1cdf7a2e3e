/*
 * Exercises a touch camera rig whose look-at is kept inside a ground rectangle, from setting the
 * rectangle to dragging, disabling and focus flights. The constructor builds a rig over a wide
 * rectangle and runs one frame, so its controller has started before a test acts. Changes to the
 * rectangle take effect through Recompute. The pointer helpers send the same gesture as mouse or
 * touch and run a frame after each step; motion is then left to settle before the look-at is
 * compared.
 */
using System.Numerics;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class TouchCameraTests : IDisposable
{
    const int Finger = 3;
    static readonly Vector2 Centre = new(ScreenInfo.DefaultWidth / 2f, ScreenInfo.DefaultHeight / 2f);

    readonly SceneFixture _game = new(frameTime: 1f / 60f);
    readonly TouchCamera _rig;

    // A perspective rig over a wide rectangle, so pans in these tests only meet its sides where they mean to.
    public TouchCameraTests()
    {
        _rig = new SceneObject("Rig").AddComponent<TouchCamera>();
        SetGround(new(-100, -100), new(100, 100));
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    void SetGround(Vector2 min, Vector2 max)
    {
        // Both corners are written before Recompute, which refuses a minimum beyond its maximum;
        // recomputing between the two could meet such a mix of old and new corners.
        _rig.groundMin = min;
        _rig.groundMax = max;
        _rig.Recompute();
    }

    // A host reads the devices every frame; with the rig off nothing here would, and the input would wait.
    void Frame()
    {
        _game.RunFrame();
        InputSimulator.ApplyQueued();
    }

    void Press(bool touch, Vector2 at)
    {
        if (touch) InputSimulator.BeginTouch(Finger, at);
        else
        {
            // The position is queued before the button, so the press begins at the given point and
            // not where the pointer was last.
            InputSimulator.SetMousePosition(at);
            InputSimulator.PressMouseButton(MouseButton.Left);
        }
        Frame();
    }

    void MoveTo(bool touch, Vector2 to)
    {
        if (touch) InputSimulator.MoveTouch(Finger, to);
        else InputSimulator.SetMousePosition(to);
        Frame();
    }

    void Release(bool touch)
    {
        if (touch) InputSimulator.EndTouch(Finger);
        else InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
    }

    void Settle() => Assert.True(_game.RunUntil(() => _rig.controller.state == CameraController.State.IDLE, 2000), "the camera never settled");

    Vector3 GroundUnder(Vector2 screenPoint)
    {
        // Fails the test when the point sees no ground, so callers never compare against a
        // meaningless point.
        Assert.True(_rig.RayToGround(screenPoint, out var point), $"{screenPoint} should see the ground");
        return point;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ALookAtIsAJumpAndTheCameraSitsZoomAwayLookingAtIt()
    {
        _rig.lookAt = new Vector3(7, 3, -4);

        // The height of 3 is dropped because a look-at lies on the ground. No frame has run yet,
        // which shows that setting it moves the camera at once; the check after the next frame
        // shows that the controller doesn't undo it.
        AssertNear(new Vector3(7, 0, -4), _rig.lookAt);
        AssertNear(_rig.lookAt, GroundUnder(Centre));
        Assert.Equal(24f, Vector3.Distance(_rig.transform.position, _rig.lookAt), 3);
        Assert.True(_rig.transform.forward.Z > 0f, "yaw 0 looks north");
        _game.RunFrame();
        AssertNear(new Vector3(7, 0, -4), _rig.lookAt);
    }

    [Fact]
    public void StartsOnItsOwnLookAtUntilTheFirstRectangleCentresIt()
    {
        var start = new SceneObject("Second");
        start.transform.position = new Vector3(10, 20, -10);
        // From 20 up and looking at the ground 20 further north, the centre ray meets the ground
        // at (10, 0, 10), which is the look-at the rig must take over.
        start.transform.LookAt(new Vector3(10, 0, 10));
        var rig = start.AddComponent<TouchCamera>();
        Assert.False(rig.hasLimits);
        AssertNear(new Vector3(10, 0, 10), rig.lookAt);
        // Started before any rectangle, nothing limits it.
        _game.RunFrame();
        AssertNear(new Vector3(10, 0, 10), rig.lookAt);

        rig.groundMin = new(20, 30);
        rig.groundMax = new(40, 50);
        rig.Recompute();
        // The first rectangle runs from 20 to 40 and from 30 to 50, so its middle is (30, 40),
        // although the earlier look-at lay outside it and clamping would have given (20, 30).
        AssertNear(new Vector3(30, 0, 40), rig.lookAt);

        // Later rectangles keep the view where it is, only pulling it inside.
        rig.lookAt = new Vector3(35, 0, 45);
        rig.groundMin = new(0, 0);
        rig.groundMax = new(60, 60);
        rig.Recompute();
        AssertNear(new Vector3(35, 0, 45), rig.lookAt);
        // Shrinking the maximum leaves (35, 45) outside, so each coordinate is pulled back by
        // itself, to 32 and 42.
        rig.groundMax = new(32, 42);
        rig.Recompute();
        AssertNear(new Vector3(32, 0, 42), rig.lookAt);

        // The controller starts where the rig posed the camera.
        _game.RunFrame();
        AssertNear(new Vector3(32, 0, 42), rig.lookAt);

        // A minimum X of 50 beyond the maximum of 32 leaves no rectangle; the error names the
        // scene object so that the rig at fault can be found.
        rig.groundMin = new(50, 0);
        var error = Assert.Throws<InvalidOperationException>(rig.Recompute);
        Assert.Contains("Second", error.Message);
    }

    [Fact]
    public void TheRectangleIsOneBoxOfTheControllersBoundsThatNoPointerRayHits()
    {
        SetGround(new(-10, -5), new(30, 15));

        var box = _rig.bounds;
        Assert.Equal(new Vector3(10, 0, 5), box.center);
        Assert.Equal(new Vector2(40, 20), new Vector2(box.size.X, box.size.Z));
        Assert.Equal(new Rect(-10, -5, 40, 20), _rig.controller.areaBounds);
        Assert.Null(box.sceneObject.scene);
        // The ray falls straight through the middle of the box, so it would hit if the box took
        // part in physics; the collider count confirms that it was never registered.
        Assert.False(global::Platform.Physics.Physics.Raycast(new Ray(new Vector3(10, 50, 5), -Vector3.UnitY), out _));
        Assert.Equal(0, _game.loop.colliders.count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragPansTheGroundWithThePointer(bool touch)
    {
        var start = _rig.lookAt;
        Press(touch, Centre);
        for (int i = 1; i <= 5; i++) MoveTo(touch, Centre + new Vector2(20 * i, 0));
        // Held still, the view catches up with the pointer; a release without motion then stops it there.
        _game.RunFrames(30);
        // Releasing in motion would throw the view on. After 30 still frames the result depends on
        // the drag alone, and Z can be compared with its start.
        Release(touch);
        Settle();

        Assert.True(_rig.lookAt.X < start.X - 1f, $"dragging east walks the view west: {start} → {_rig.lookAt}");
        Assert.Equal(start.Z, _rig.lookAt.Z, 2);
    }

    [Theory]
    [InlineData(false, PointerEventData.LeftMouseId)]
    [InlineData(true, Finger)]
    public void APressThatBeganOnUINeverPansEvenOffTheUI(bool touch, int pointerId)
    {
        bool onUI = true;
        var asked = new List<int>();
        CameraController.isPointerOnUI = id =>
        {
            asked.Add(id);
            return onUI;
        };
        var start = _rig.lookAt;

        Press(touch, Centre);
        // The pointer leaves the UI while still pressed, so only the answer given at the press can
        // keep the moves below from panning.
        onUI = false;
        MoveTo(touch, Centre + new Vector2(100, 0));
        MoveTo(touch, Centre + new Vector2(200, 100));
        Release(touch);
        _game.RunFrames(30);
        Assert.Equal(start, _rig.lookAt);
        // Confirms that the hook was asked about this very pointer, so the unchanged view comes
        // from the UI answer and not from input that never arrived.
        Assert.Contains(pointerId, asked);

        // The next press, off the UI, pans again.
        Press(touch, Centre);
        MoveTo(touch, Centre + new Vector2(100, 0));
        _game.RunFrames(5);
        Assert.NotEqual(start, _rig.lookAt);
    }

    [Theory]
    [InlineData(300f, 0f, -1f, 0f)]   // pulling the ground east walks the view west
    [InlineData(-300f, 0f, 1f, 0f)]
    [InlineData(0f, 300f, 0f, -1f)]
    [InlineData(0f, -300f, 0f, 1f)]
    [InlineData(300f, -300f, -1f, 1f)]
    public void APanStopsAtTheSideOfTheRectangle(float dx, float dy, float x, float z)
    {
        SetGround(new(-1, -1), new(1, 1));

        Press(touch: false, Centre);
        // The drag comes in two halves and is then held still, far longer than a rectangle of one
        // unit to each side allows, so it is the side that stops the view.
        MoveTo(touch: false, Centre + new Vector2(dx, dy) / 2f);
        MoveTo(touch: false, Centre + new Vector2(dx, dy));
        _game.RunFrames(30);
        Release(touch: false);
        Settle();

        AssertNear(new Vector3(x, 0, z), _rig.lookAt, 0.01f);
    }

    [Theory]
    [InlineData(-50f, 0f, -10f, 0f)]
    [InlineData(50f, 0f, 10f, 0f)]
    [InlineData(0f, -50f, 0f, -5f)]
    [InlineData(0f, 50f, 0f, 5f)]
    [InlineData(50f, -50f, 10f, -5f)]
    public void ASetLookAtStaysInsideTheRectangle(float targetX, float targetZ, float x, float z)
    {
        SetGround(new(-10, -5), new(10, 5));

        _rig.lookAt = new Vector3(targetX, 0, targetZ);

        // Compared with no frame in between: the setter itself holds each coordinate to the
        // rectangle, so X 50 becomes 10 and Z -50 becomes -5 at once.
        Assert.Equal(new Vector3(x, 0, z), _rig.lookAt);
    }

    [Fact]
    public void ADisabledRigIgnoresPointersAndStaysPut()
    {
        var position = _rig.transform.position;
        _rig.enabled = false;

        Press(touch: false, Centre);
        MoveTo(touch: false, Centre + new Vector2(200, 0));
        InputSimulator.Scroll(new Vector2(0, 3));
        // These frames also use up the scroll queued above, so it can't reach the rig once it is
        // enabled again.
        for (int i = 0; i < 10; i++) Frame();

        AssertNear(Vector3.Zero, _rig.lookAt);
        Assert.Equal(24f, _rig.zoom, 3);
        Assert.Equal(position, _rig.transform.position);

        // A press held through re-enabling didn't begin while it listened, so it still doesn't pan.
        _rig.enabled = true;
        MoveTo(touch: false, Centre + new Vector2(300, 0));
        _game.RunFrames(10);
        AssertNear(Vector3.Zero, _rig.lookAt);
    }

    [Fact]
    public void DisablingMidDragDropsThePress()
    {
        Press(touch: false, Centre);
        MoveTo(touch: false, Centre + new Vector2(100, 0));
        _rig.enabled = false;
        // A second of frames lets the controller finish its glide with the rig off, so the exact
        // comparison at the end sees only what the old press might add.
        _game.RunFrames(60);
        var panned = _rig.lookAt;
        Assert.NotEqual(Vector3.Zero, panned);

        // A flight that takes the camera over must not hand it back to a stale press.
        _rig.enabled = true;
        MoveTo(touch: false, Centre + new Vector2(200, 0));
        _game.RunFrames(10);

        Assert.Equal(panned, _rig.lookAt);
    }

    [Fact]
    public void AFocusFlightTakesThePointersAndMovesAtThreeOverItsDuration()
    {
        var focus = _rig.sceneObject.AddComponent<TouchCameraFocus>();
        focus.transitionDuration = 1.5f;
        _rig.maxZoom = 30f;

        focus.FlyTo(new Vector3(20, 0, 10), zoom: 90f);

        Assert.False(_rig.enabled);
        var controller = _rig.controller;
        Assert.Equal(CameraController.State.FOCUS, controller.state);
        // The target is set as soon as the flight is ordered, before any frame. The zoom of 90 is
        // held to the rig's maximum of 30, and the rate is 3 / 1.5 = 2.
        Assert.Equal(new Vector3(20, 0, 10), controller.targetLookAt);
        Assert.Equal(30f, controller.targetZoom);
        Assert.Equal(2f, controller.targetScrollSmooth);
        Settle();
        // Settled means moving less than a thousandth a frame, at 2/60 of the way a frame.
        AssertNear(new Vector3(20, 0, 10), _rig.lookAt, 0.05f);

        focus.transitionDuration = 0f;
        Assert.Throws<InvalidOperationException>(() => focus.FlyTo(Vector3.Zero, 10f));
    }

    [Fact]
    public void AnOrthographicViewWiderThanTheRectangleIsCentredOnIt()
    {
        var start = new SceneObject("Ortho");
        var lens = start.AddComponent<Camera>();
        lens.orthographic = true;
        var rig = start.AddComponent<TouchCamera>();
        // Raised first so that a zoom of 30 lies inside the range.
        rig.maxZoom = 100f;
        rig.zoom = 30f;
        rig.groundMin = new(-4, -3);
        rig.groundMax = new(16, 7);
        rig.Recompute();
        _game.RunFrames(2);

        rig.lookAt = new Vector3(40, 0, -40);
        _game.RunFrames(2);

        // The middle of -4 to 16 is 6 and of -3 to 7 is 2. Pushing in the view's corners alone
        // would instead line it up with one corner of the rectangle.
        AssertNear(new Vector3(6, 0, 2), rig.lookAt, 0.01f);
        Assert.Equal(30f, lens.orthographicSize, 3);
    }

    [Theory]
    [InlineData(55f, 0.5f, true)]
    [InlineData(90f, 0.5f, true)]
    [InlineData(10f, 0f, true)]    // the bottom edge looks 40° down
    [InlineData(10f, 1f, false)]   // the top edge looks 20° up, above the horizon
    public void RayToGroundFindsTheGroundOnlyInFrontBelowTheHorizon(float pitch, float screenY, bool hits)
    {
        // The controller is at rest, so the pose set here stays.
        _rig.transform.rotation = Rotations.Euler(pitch, 0f, 0f);
        // Screen Y counts up from the bottom edge, so 0 is the lowest ray and 1 the highest. At
        // pitch 10° they look 30° below and above that, 40° down and 20° up.
        var screenPoint = new Vector2(Centre.X, screenY * ScreenInfo.DefaultHeight);

        Assert.Equal(hits, _rig.RayToGround(screenPoint, out var point));
        if (!hits) return;
        Assert.Equal(0f, point.Y);
        // Projecting the found point back must return the screen height it came from, which checks
        // the ray against the camera's own projection; a positive Z rules out a point behind the
        // camera.
        var seen = _rig.GetComponent<Camera>()!.WorldToScreenPoint(point);
        Assert.Equal(screenPoint.Y, seen.Y, 1);
        Assert.True(seen.Z > 0f, "the ground point is in front of the camera");
    }
}
