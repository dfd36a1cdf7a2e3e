/*
 * Checks a camera rig that pans and zooms over the ground plane at height 0 and keeps its look-at
 * point inside a rectangle. The constructor creates the rig, sets a wide rectangle and runs a
 * frame. Gestures go through Press, MoveTo and Release, which queue mouse or touch input and run
 * one frame each. Drags are judged by GroundUnder, which finds the ground point seen at a screen
 * position, or by where lookAt ends up.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class TouchCameraTests : IDisposable
{
    /// <summary>
    /// Also the pointer id expected for touches in an InlineData attribute, so it has to be a
    /// constant.
    /// </summary>
    const int Finger = 3;
    static readonly Vector2 Centre = new(ScreenInfo.DefaultWidth / 2f, ScreenInfo.DefaultHeight / 2f);

    readonly SceneFixture _game = new();
    readonly TouchCamera _rig;

    // A rig over a wide rectangle, so pans in these tests only meet its sides where they mean to.
    public TouchCameraTests()
    {
        _rig = new SceneObject("Rig").AddComponent<TouchCamera>();
        // The first rectangle centres the view, here on (0, 0, 0). That is why tests compare
        // lookAt with Vector3.Zero to show that nothing has panned.
        SetGround(new(-100, -100), new(100, 100));
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    void SetGround(Vector2 min, Vector2 max)
    {
        _rig.groundMin = min;
        _rig.groundMax = max;
        // Comes after both corners are set, because it checks them together and throws when the
        // minimum lies beyond the maximum.
        _rig.Recompute();
    }

    void Press(bool touch, Vector2 at)
    {
        if (touch) InputSimulator.BeginTouch(Finger, at);
        else
        {
            InputSimulator.SetMousePosition(at);
            InputSimulator.PressMouseButton(MouseButton.Left);
        }
        _game.RunFrame();
    }

    /// <summary>
    /// A touch can only move between Press and Release; the mouse can move at any time.
    /// </summary>
    void MoveTo(bool touch, Vector2 to)
    {
        if (touch) InputSimulator.MoveTouch(Finger, to);
        else InputSimulator.SetMousePosition(to);
        _game.RunFrame();
    }

    void Release(bool touch)
    {
        if (touch) InputSimulator.EndTouch(Finger);
        else InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _game.RunFrame();
    }

    /// <summary>
    /// Fails the test when the ray misses the ground, so callers never compare against a
    /// meaningless point.
    /// </summary>
    Vector3 GroundUnder(Vector2 screenPoint)
    {
        Assert.True(_rig.RayToGround(screenPoint, out var point), $"{screenPoint} should see the ground");
        return point;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheCameraSitsZoomAwayLookingDownAtTheLookAtPoint()
    {
        // The height of 3 is dropped on purpose: lookAt is kept on the ground and reads back as
        // (7, 0, -4).
        _rig.lookAt = new Vector3(7, 3, -4);
        _game.RunFrame();

        var camera = _rig.transform;
        AssertNear(new Vector3(7, 0, -4), _rig.lookAt);
        Assert.Equal(24f, Vector3.Distance(camera.position, _rig.lookAt), 3);
        // The default pitch of 55 degrees points the camera down, so the forward Y is -sin 55°,
        // about -0.819.
        Assert.Equal(-MathF.Sin(55f * MathF.PI / 180f), camera.forward.Y, 4);
        Assert.Equal(0f, camera.forward.X, 4);
        Assert.True(camera.forward.Z > 0f, "yaw 0 looks north");
        AssertNear(_rig.lookAt, GroundUnder(Centre));
    }

    [Fact]
    public void StartsOnItsOwnLookAtUntilTheFirstRectangleCentresIt()
    {
        var start = new SceneObject("Second");
        start.transform.position = new Vector3(10, 20, -10);
        start.transform.LookAt(new Vector3(10, 0, 10));
        var rig = start.AddComponent<TouchCamera>();
        Assert.False(rig.hasLimits);
        // Without a rectangle the rig takes its look-at point from the object's own pose, which
        // was aimed at this ground point.
        AssertNear(new Vector3(10, 0, 10), rig.lookAt);

        rig.groundMin = new(20, 30);
        rig.groundMax = new(40, 50);
        rig.Recompute();
        // The centre of the rectangle: (20 + 40) / 2 = 30 and (30 + 50) / 2 = 40.
        AssertNear(new Vector3(30, 0, 40), rig.lookAt);

        // Later rectangles keep the view where it is, only pulling it inside.
        rig.lookAt = new Vector3(35, 0, 45);
        rig.groundMin = new(0, 0);
        rig.groundMax = new(60, 60);
        rig.Recompute();
        AssertNear(new Vector3(35, 0, 45), rig.lookAt);
        // The view at (35, 45) now lies outside, so each axis is pulled back to its new maximum,
        // 32 and 42.
        rig.groundMax = new(32, 42);
        rig.Recompute();
        AssertNear(new Vector3(32, 0, 42), rig.lookAt);

        // The minimum X of 50 is beyond the maximum of 32. The error has to name the object, so
        // that the faulty rig can be found.
        rig.groundMin = new(50, 0);
        var error = Assert.Throws<InvalidOperationException>(rig.Recompute);
        Assert.Contains("Second", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragKeepsTheGrabbedGroundUnderThePointer(bool touch)
    {
        var grabbed = GroundUnder(Centre);
        Press(touch, Centre);
        MoveTo(touch, Centre + new Vector2(60, -40));
        var end = Centre + new Vector2(120, 150);
        // A second move checks that the grab holds through the whole drag and not just for its
        // first step.
        MoveTo(touch, end);

        Assert.NotEqual(Vector3.Zero, _rig.lookAt);
        AssertNear(grabbed, GroundUnder(end));

        Release(touch);
        var released = _rig.lookAt;
        // Uses the mouse in both cases, since moving a finger that has been lifted would throw.
        MoveTo(touch: false, Centre);
        Assert.Equal(released, _rig.lookAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoveWithinTheEventSystemsDragThresholdDoesNotPan(bool touch)
    {
        // With a threshold of 30 pixels, the 25 pixel move below must be ignored and the 31 pixel
        // one must pan.
        new SceneObject("Events").AddComponent<EventSystem>().pixelDragThreshold = 30;
        var grabbed = GroundUnder(Centre);

        Press(touch, Centre);
        MoveTo(touch, Centre + new Vector2(25, 0));
        Assert.Equal(Vector3.Zero, _rig.lookAt);

        // Past the threshold the whole motion counts, so the grabbed ground catches up with the pointer.
        var past = Centre + new Vector2(31, 0);
        MoveTo(touch, past);
        AssertNear(grabbed, GroundUnder(past));
    }

    [Theory]
    [InlineData(false, PointerEventData.LeftMouseId)]
    [InlineData(true, Finger)]
    public void APressThatBeganOnUINeverPansEvenOffTheUI(bool touch, int pointerId)
    {
        bool onUI = true;
        var asked = new List<int>();
        TouchCamera.isPointerOnUI = id =>
        {
            asked.Add(id);
            return onUI;
        };

        Press(touch, Centre);
        // The pointer now counts as off the UI, yet the press keeps the answer it got when it
        // began, so the moves below must not pan.
        onUI = false;
        MoveTo(touch, Centre + new Vector2(100, 0));
        MoveTo(touch, Centre + new Vector2(200, 100));
        Assert.Equal(Vector3.Zero, _rig.lookAt);
        // The rig has to ask about the pointer that was pressed: the left mouse id or the finger's
        // id.
        Assert.Contains(pointerId, asked);
        Release(touch);

        // The next press, off the UI, pans again.
        Press(touch, Centre);
        MoveTo(touch, Centre + new Vector2(100, 0));
        Assert.NotEqual(Vector3.Zero, _rig.lookAt);
    }

    [Theory]
    [InlineData(1f, false, 21.6f)]
    [InlineData(-1f, false, 26.666666f)]
    [InlineData(2f, false, 19.44f)]
    [InlineData(50f, false, 6f)]     // no closer than minZoom
    [InlineData(-50f, false, 160f)]  // no farther than maxZoom
    [InlineData(1f, true, 24f)]      // the wheel over UI scrolls the UI, not the map
    public void TheWheelZoomsWithinTheLimits(float notches, bool onUI, float expected)
    {
        // Zooming starts from 24 and each notch multiplies by 0.9 or divides by it: one notch in
        // gives 21.6, two give 19.44, and one out gives about 26.67.
        _rig.lookAt = new Vector3(10, 0, 10);
        TouchCamera.isPointerOnUI = _ => onUI;

        InputSimulator.Scroll(new Vector2(0, notches));
        _game.RunFrame();

        Assert.Equal(expected, _rig.zoom, 3);
        // The camera itself has to move to the new distance, while the point it looks at stays
        // put.
        Assert.Equal(expected, Vector3.Distance(_rig.transform.position, _rig.lookAt), 3);
        AssertNear(new Vector3(10, 0, 10), _rig.lookAt);
    }

    [Theory]
    [InlineData(300f, 0f, -1f, 0f)]   // pulling the ground east walks the view west
    [InlineData(-300f, 0f, 1f, 0f)]
    [InlineData(0f, 300f, 0f, -1f)]
    [InlineData(0f, -300f, 0f, 1f)]
    [InlineData(300f, -300f, -1f, 1f)]
    public void APanStopsAtTheSideOfTheRectangle(float dx, float dy, float x, float z)
    {
        // Reaches only one unit to each side, so a drag of 300 pixels runs well past the edge.
        SetGround(new(-1, -1), new(1, 1));

        Press(touch: false, Centre);
        MoveTo(touch: false, Centre + new Vector2(dx, dy) / 2f);
        MoveTo(touch: false, Centre + new Vector2(dx, dy));

        AssertNear(new Vector3(x, 0, z), _rig.lookAt);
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

        // An exact comparison works because a value outside is replaced by the bound itself: 50
        // becomes 10 and -50 becomes -5.
        Assert.Equal(new Vector3(x, 0, z), _rig.lookAt);
    }

    [Fact]
    public void ADisabledRigIgnoresInputAndStaysPut()
    {
        var position = _rig.transform.position;
        _rig.enabled = false;

        // The button is never released in this test, so it is still down when the rig is enabled
        // again.
        Press(touch: false, Centre);
        MoveTo(touch: false, Centre + new Vector2(200, 0));
        InputSimulator.Scroll(new Vector2(0, 3));
        _game.RunFrame();

        Assert.Equal(Vector3.Zero, _rig.lookAt);
        Assert.Equal(24f, _rig.zoom);
        Assert.Equal(position, _rig.transform.position);

        // A press held through re-enabling didn't begin while it listened, so it still doesn't pan.
        _rig.enabled = true;
        MoveTo(touch: false, Centre + new Vector2(300, 0));
        Assert.Equal(Vector3.Zero, _rig.lookAt);
    }

    [Fact]
    public void DisablingMidDragDropsThePress()
    {
        Press(touch: false, Centre);
        MoveTo(touch: false, Centre + new Vector2(100, 0));
        var panned = _rig.lookAt;
        Assert.NotEqual(Vector3.Zero, panned);

        // A flight that takes the camera over must not hand it back to a stale grab.
        _rig.enabled = false;
        // Lets a frame pass with the rig disabled and the button still held.
        _game.RunFrame();
        _rig.enabled = true;
        // If the old grab had survived, these further 100 pixels would pan the view.
        MoveTo(touch: false, Centre + new Vector2(200, 0));

        Assert.Equal(panned, _rig.lookAt);
    }

    [Theory]
    [InlineData(55f, 0.5f, true)]
    [InlineData(90f, 0.5f, true)]
    [InlineData(10f, 0f, true)]    // the bottom edge looks 40° down
    [InlineData(10f, 1f, false)]   // the top edge looks 20° up, above the horizon
    public void RayToGroundFindsTheGroundOnlyInFrontBelowTheHorizon(float pitch, float screenY, bool hits)
    {
        // The view reaches 30 degrees to either side of the pitch. At pitch 10 the bottom edge
        // looks 10 + 30 = 40 degrees down, and the top edge 10 - 30 = -20, which is upwards and
        // never meets the ground.
        _rig.pitch = pitch;
        // The frame turns the camera to the new pitch before the ray is cast.
        _game.RunFrame();
        // screenY is a fraction of the height, from 0 at the bottom to 1 at the top.
        var screenPoint = new Vector2(Centre.X, screenY * ScreenInfo.DefaultHeight);

        Assert.Equal(hits, _rig.RayToGround(screenPoint, out var point));
        if (!hits) return;
        Assert.Equal(0f, point.Y);
        // Projects the ground point back to the screen, where it must land on the height the ray
        // started from.
        var seen = _rig.GetComponent<Camera>()!.WorldToScreenPoint(point);
        Assert.Equal(screenPoint.Y, seen.Y, 1);
        Assert.True(seen.Z > 0f, "the ground point is in front of the camera");
    }
}
