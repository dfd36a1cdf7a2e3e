/*
 * Drives a camera controller through simulated mouse, wheel and touch input, or through direct
 * calls, and checks its state, targets and resulting view. A test first calls Start, which builds
 * the bounds, lens and controller and runs one frame to reach rest. Input is then queued and takes
 * effect when a frame runs, so the order is queue, frame, assert. Targets show what the controller
 * aims for, while the current values lag behind until the motion settles.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;
using State = Platform.Rendering.CameraController.State;

namespace Platform.Tests.Rendering;

/// <summary>
/// A controller on its own camera with the default zoom range (10 to 40), started at the farthest view, 40, looking
/// at the origin 55° down and north; its bounds are one box, by default far wider than any view here. Frames are
/// 1/60 s, so the smoothed frame time is 1/60 s too.
/// </summary>
public sealed class CameraControllerTests : IDisposable
{
    static readonly Vector2 Centre = new(ScreenInfo.DefaultWidth / 2f, ScreenInfo.DefaultHeight / 2f);

    readonly SceneFixture _game = new(frameTime: 1f / 60f);
    /// <summary>
    /// Null until Start has run, so a test must call Start before it uses Frame's results, Settle
    /// or the controller.
    /// </summary>
    CameraController _controller = null!;
    BoxCollider _box = null!;

    public void Dispose() => _game.Dispose();

    CameraController Start(bool orthographic = false, float boxWidth = 1000f, float boxDepth = 1000f)
    {
        _box = SceneObject.CreateDormant("Bounds").AddComponent<BoxCollider>();
        _box.size = new Vector3(boxWidth, 2f, boxDepth);
        var obj = new SceneObject("Camera");
        var lens = obj.AddComponent<Camera>();
        lens.orthographic = orthographic;
        lens.orthographicSize = 40f;
        lens.farClipPlane = 1000f;
        obj.transform.rotation = Rotations.Euler(55f, 0f, 0f);
        // Backing away from the origin along the view direction keeps the origin as the look-at
        // point. In perspective the distance is the zoom, hence 40; an orthographic zoom comes
        // from the lens size instead, so 100 only sets how far back the camera stands.
        obj.transform.position = -obj.transform.forward * (orthographic ? 100f : 40f);
        _controller = obj.AddComponent<CameraController>();
        _controller.SetBounds(_box);
        // The first frame lets the controller start from the pose and bounds set above; changing
        // them after it would test something other than the starting state.
        _game.RunFrame();
        Assert.Equal(State.IDLE, _controller.state);
        return _controller;
    }

    void Frame() => _game.RunFrame();

    /// <summary>
    /// The limit of 3000 frames is 50 simulated seconds, so a motion that never comes to rest fails
    /// with a message instead of looping forever.
    /// </summary>
    void Settle() => Assert.True(_game.RunUntil(() => _controller.state == State.IDLE, 3000), "the camera never settled");

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.5f, 1f, 25f, 7f)]
    [InlineData(2f, 1f, 10f, 7f)]   // held to the closest view
    [InlineData(-1f, 1f, 40f, 7f)]  // and the farthest
    [InlineData(1f, 2f, 10f, 3.5f)] // a divisor slows the zoom
    public void ZoomToSetsTheTargetZoomAndItsSmoothing(float to, float smooth, float zoom, float rate)
    {
        Start();

        // The first argument is a fraction of the way from the farthest view to the closest: 0.5
        // gives 40 - 0.5 × 30 = 25. Fractions outside 0 to 1 end at the nearer limit. The rate is
        // 7 over the divisor, so 2 gives 3.5.
        _controller.ZoomTo(to, smooth);

        Assert.Equal(zoom, _controller.targetZoom, 4);
        Assert.Equal(rate, _controller.targetScrollSmooth, 4);
        Assert.Equal(State.SETTLING, _controller.state);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ASmoothingDivisorOfZeroOrLessIsRefused(float smooth)
    {
        Start();

        // NaN has its own row because it compares false with everything, so a plain check for zero
        // or less would let it through. The assertions after the throws confirm that a refused
        // call leaves state and target untouched.
        Assert.Throws<ArgumentOutOfRangeException>(() => _controller.ZoomTo(0.5f, smooth));
        Assert.Throws<ArgumentOutOfRangeException>(() => _controller.Lock(() => Vector3.Zero, true, smooth));
        Assert.Equal(State.IDLE, _controller.state);
        Assert.Equal(40f, _controller.targetZoom, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLookAtClosesSevenSixtiethsOfItsWayEachFrame(bool orthographic)
    {
        Start(orthographic);
        _controller.SetState(State.IDLE); // from rest, the focus rate applies at once

        _controller.SetLookAt(new Vector3(12f, 0f, 0f), smooth: true);
        Frame();
        Assert.Equal(1f / 60f, Time.smoothDeltaTime, 6);
        // The rate of 7 times a frame of 1/60 s covers 7/60 of the remaining distance: 12 gives
        // 1.4 in the first frame. The second frame works on the 10.6 left and adds about 1.237.
        Assert.Equal(12f * 7f / 60f, _controller.currentLookAt.X, 4);
        Frame();
        Assert.Equal(1.4f + 10.6f * 7f / 60f, _controller.currentLookAt.X, 4);

        // A jump while focusing keeps the state it focused from.
        _controller.SetLookAt(new Vector3(3f, 0f, 0f), smooth: false);
        // The jump must not record FOCUS as the previous state, or the controller would lose the
        // IDLE it came from.
        Assert.Equal((State.FOCUS, State.IDLE), (_controller.state, _controller.previousState));
        Assert.Equal(3f, _controller.currentLookAt.X);
    }

    [Theory]
    [InlineData(false, 1f, 24f, 24f)]
    [InlineData(true, 1f, 24f, 24f)]
    [InlineData(false, -1f, 44f, 40f)]  // past the limit it stretches, and settles back once the wheel stops
    [InlineData(true, -1f, 44f, 40f)]
    [InlineData(false, 10f, 9f, 10f)]   // many notches in are held a tenth under the limit, then at it
    public void TheWheelZoomsAboutThePointerByATenthPerNotch(bool orthographic, float notches, float stretched, float settled)
    {
        Start(orthographic);
        // With the pointer at the centre, the point zoomed about is the look-at itself, so the
        // look-at must still be at the origin once the zoom settles.
        InputSimulator.SetMousePosition(Centre);
        Frame();

        InputSimulator.Scroll(new Vector2(0f, notches));
        Frame();
        // Read before settling, the target may lie a tenth beyond either limit: 40 stretches to 44
        // and 10 to 9. Settling then brings it back to 40 or 10, while 24 is inside the range and
        // stays.
        Assert.Equal(stretched, _controller.targetZoom, 3);
        Settle();

        Assert.Equal(settled, _controller.targetZoom, 3);
        Assert.Equal(settled, _controller.currentZoomLevel, 1);
        AssertNear(Vector3.Zero, _controller.currentLookAt, 0.05f);
    }

    [Fact]
    public void TheWheelOverUIZoomsOnlyWhereZoomingOnUIIsAllowed()
    {
        Start();
        // The hook is static, so it answers for the controller type and not just for this one;
        // here it reports every pointer as being over the UI.
        CameraController.isPointerOnUI = _ => true;
        _controller.allowZoomOnUI = false;

        InputSimulator.Scroll(new Vector2(0f, 1f));
        Frame();
        Assert.Equal(40f, _controller.targetZoom, 3);

        _controller.allowZoomOnUI = true;
        InputSimulator.Scroll(new Vector2(0f, 1f));
        Frame();
        // One notch from 40 gives 24, so this value also shows that the notch refused earlier was
        // dropped and not saved up.
        Assert.Equal(24f, _controller.targetZoom, 3);
    }

    [Fact]
    public void APinchPastTheFarthestViewStretchesToFortyFourAndReturnsToFortyOnRelease()
    {
        Start();
        var left = Centre - new Vector2(150f, 0f);
        var right = Centre + new Vector2(150f, 0f);
        // The fingers start 300 pixels apart and close in by 20 a step, ending 60 apart. That is
        // far more than needed to reach the stretch limit, so the peak shows the limit and not the
        // length of the gesture.
        InputSimulator.BeginTouch(1, left);
        InputSimulator.BeginTouch(2, right);
        Frame();

        var highest = 0f;
        for (int i = 1; i <= 12; i++)
        {
            InputSimulator.MoveTouch(1, left + new Vector2(10f * i, 0f));
            InputSimulator.MoveTouch(2, right - new Vector2(10f * i, 0f));
            Frame();
            highest = MathF.Max(highest, _controller.targetZoom);
        }
        Assert.Equal(44f, highest, 3);
        Assert.True(_controller.currentZoomLevel > 40f, $"the view should have stretched, at {_controller.currentZoomLevel}");

        // The first finger up ends the pinch: the stretch is pulled back while the other still pans.
        InputSimulator.EndTouch(1);
        Frame();
        Frame();
        // Compared without a tolerance: the target is put back on the limit itself, while the
        // current zoom only approaches it and is compared to one decimal after settling.
        Assert.Equal(40f, _controller.targetZoom);
        InputSimulator.EndTouch(2);
        Frame();
        Assert.Equal(State.SETTLING, _controller.state);
        Settle();
        Assert.Equal(40f, _controller.currentZoomLevel, 1);
    }

    [Theory]
    [InlineData(20f, true)]   // still moving at the release: thrown on
    [InlineData(0.5f, false)] // stopped first, then let go with under a pixel: braked
    public void AReleaseThrowsAMovingPanOnAndBrakesAStoppedOne(float releaseMotion, bool thrown)
    {
        Start();
        var at = Centre;
        InputSimulator.SetMousePosition(at);
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        for (int i = 0; i < 10; i++)
        {
            at.X += 20f;
            InputSimulator.SetMousePosition(at);
            Frame();
        }
        // A frame without motion makes the pointer stand still before the release, which is what
        // separates the braked case from the thrown one.
        if (!thrown) Frame();
        var targetBefore = _controller.targetLookAt;

        // The release comes with the frame's last motion.
        at.X += releaseMotion;
        // Motion and release are queued together so that one frame sees both; a frame between them
        // would turn the release into one without motion.
        InputSimulator.SetMousePosition(at);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
        var atRelease = _controller.currentLookAt;
        Settle();

        if (thrown)
        {
            // Dragging east pulls the ground along and moves the view west, so a throw must carry
            // the look-at to a smaller X than the target held before the release.
            Assert.True(_controller.currentLookAt.X < targetBefore.X - 2f, $"thrown on west: {targetBefore} → {_controller.currentLookAt}");
        }
        else
        {
            // Braking is measured from where the view was at the release and not from its old
            // target, so the distance still to go must be given up.
            AssertNear(atRelease, _controller.currentLookAt, 0.01f);
        }
    }

    [Fact]
    public void AThirdFingerIsIgnored()
    {
        Start();
        InputSimulator.BeginTouch(1, Centre - new Vector2(100f, 0f));
        InputSimulator.BeginTouch(2, Centre + new Vector2(100f, 0f));
        Frame();
        InputSimulator.BeginTouch(3, Centre + new Vector2(0f, 200f));
        Frame();
        // Taken after the third finger has landed, so the comparison below covers both its
        // movement and any late effect of its arrival.
        var target = _controller.targetLookAt;

        for (int i = 1; i <= 5; i++)
        {
            InputSimulator.MoveTouch(3, Centre + new Vector2(60f * i, 200f));
            Frame();
        }

        Assert.True(_controller.IsTrackingPointer(1) && _controller.IsTrackingPointer(2));
        Assert.False(_controller.IsTrackingPointer(3));
        Assert.Equal(target, _controller.targetLookAt);
        Assert.Equal(40f, _controller.targetZoom, 3);
    }

    [Fact]
    public void WhenOneOfTwoFingersLiftsTheOtherPansFromWhereItIsWithoutAJump()
    {
        Start();
        // The fingers' midpoint is at (50, 75) from the centre and this finger at (200, 150). A
        // pan that went on from the midpoint after the lift would therefore jump visibly.
        var second = Centre + new Vector2(200f, 150f);
        InputSimulator.BeginTouch(1, Centre - new Vector2(100f, 0f));
        InputSimulator.BeginTouch(2, second);
        Frame();
        Frame();

        InputSimulator.EndTouch(1);
        Frame();
        Frame();
        var target = _controller.targetLookAt;
        Frame();
        // The remaining finger has not moved, so the target must hold exactly; any drift here
        // would be the jump the test looks for.
        Assert.Equal(target, _controller.targetLookAt);
        Assert.True(_controller.IsTrackingPointer(2));

        InputSimulator.MoveTouch(2, second + new Vector2(10f, 0f));
        Frame();
        float moved = Vector3.Distance(target, _controller.targetLookAt);
        // Ten pixels should pan the view a little: the lower bound shows that the finger still
        // pans, the upper one that no leftover offset came with it.
        Assert.InRange(moved, 0.01f, 5f);
        Assert.True(_controller.targetLookAt.X < target.X, "the finger's own motion pans");
    }

    [Fact]
    public void APerspectiveLookAtIsPulledToTheNearestPointOfTheBounds()
    {
        Start(boxWidth: 20f, boxDepth: 20f);
        var far = new SceneObject("Far").AddComponent<BoxCollider>();
        far.center = new Vector3(100f, 0f, 0f);
        far.size = new Vector3(2f, 2f, 2f);
        _controller.SetBounds(_box, far);

        // The first box ends at X 10 and the far one begins at 99. From 50 the distances are 40
        // and 49, so the first box wins; from 97 the far box is only 2 away.
        _controller.SetLookAt(new Vector3(50f, 0f, 5f), smooth: true);
        Frame();
        AssertNear(new Vector3(10f, 0f, 5f), _controller.targetLookAt);

        _controller.SetLookAt(new Vector3(97f, 0f, 0f), smooth: true);
        Frame();
        AssertNear(new Vector3(99f, 0f, 0f), _controller.targetLookAt);

        // The area spans both boxes, from -10 to 101 in X, which makes it 111 wide. It includes
        // the gap between them, so it is not itself the limit for the look-at.
        Assert.Equal(new Rect(-10f, -10f, 111f, 20f), _controller.areaBounds);
        AssertNear(new Vector3(3f, 0f, 4f), _controller.ClosestPoint(new Vector3(3f, 0f, 4f)));
    }

    [Fact]
    public void AnOrthographicViewIsPushedInCornerByCornerTopLeftFirst()
    {
        Start(orthographic: true, boxWidth: 10f, boxDepth: 8f);
        // Half the view's width and depth on the ground. The bounds reach from -5 to 5 and from -4
        // to 4, so a view with its left and bottom edges on them is centred at (h - 5, v - 4),
        // wherever it started.
        float h = _controller.horizontalProjectionExtent;
        float v = _controller.verticalProjectionExtent;
        Assert.True(h > 5f && v > 4f, "the view is wider and deeper than the bounds");

        // Top left is pushed in, top right pulls it back out, bottom right and bottom left push it up and right:
        // the view ends with its bottom-left corner on the bounds' bottom-left corner.
        AssertNear(new Vector3(h - 5f, 0f, v - 4f), _controller.LimitLookAt(new Vector3(30f, 0f, -20f)), 1e-3f);
        AssertNear(new Vector3(h - 5f, 0f, v - 4f), _controller.LimitLookAt(Vector3.Zero), 1e-3f);

        // The 2 and 1 are half sizes, so the plane is 4 wide and 2 high, and centred at 3 its
        // right edge lies on the bounds' edge at 5. Moved 2 further it reaches 7 and is pushed
        // back by 2.
        var plane = CameraController.ViewportPlane.Around(Vector3.Zero, 2f, 1f, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal((4f, 2f), (plane.width, plane.height));
        plane.Translate(new Vector3(3f, 0f, 0f));
        AssertNear(new Vector3(3f, 0f, 0f), plane.center);
        plane.PushInside(_controller); // 5 wide at most: the right edge comes back from 5 to the bounds' 5
        AssertNear(new Vector3(3f, 0f, 0f), plane.center);
        plane.Translate(new Vector3(2f, 0f, 0f));
        plane.PushInside(_controller);
        AssertNear(new Vector3(3f, 0f, 0f), plane.center);
    }

    [Fact]
    public void ATrackedObjectInTheMiddleOfTheScreenLeavesTheCameraAndOutsideItCreepsATenthAFrame()
    {
        Start();
        var position = Vector3.Zero;
        // The lock keeps the function and asks it again as frames run, so changing the captured
        // variable later moves the followed object without a new lock.
        _controller.Lock(() => position, centerLock: false, smooth: 1f);
        Frame();
        Frame();
        Assert.Equal(State.TRACK, _controller.state);
        AssertNear(Vector3.Zero, _controller.targetLookAt);

        position = new Vector3(300f, 0f, 0f);
        // Makes sure the object really is off the view first; otherwise the step measured below
        // could belong to the on-screen case.
        Assert.False(_controller.IsInViewport(position));
        var before = _controller.targetLookAt;
        Frame();
        Assert.Equal(0.1f, Vector3.Distance(before, _controller.targetLookAt), 4);
        Assert.True(_controller.targetLookAt.X > before.X);
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("destroyed")]
    public void AFollowedObjectThatFailsReleasesTheLock(string failure)
    {
        Start();
        if (failure == "throws")
        {
            _controller.Lock(() => throw new InvalidOperationException("gone"), centerLock: true, smooth: 1f);
        }
        else
        {
            var followed = new SceneObject("Followed");
            _controller.Lock(followed);
            Frame();
            // Destroyed at once, so the very next frame already meets a dead object while the lock
            // is held. The frame before it proves nothing failed while the object lived.
            PlatformObject.DestroyImmediate(followed);
        }

        Frame();

        Assert.Equal(State.IDLE, _controller.state);
        Assert.Contains(_game.log.At(LogLevel.Error), e => e.message.StartsWith("Releasing camera lock because target object caused an error"));
    }

    [Fact]
    public void AShakeFadesAndLeavesTheCameraWhereItWas()
    {
        Start();
        // A fixed seed is meant to make the shake repeat from run to run, so the bounds below
        // don't depend on chance.
        _controller.SeedShake(7);
        var rest = _controller.transform.position;

        _controller.Shake(0.5f);
        bool moved = false;
        for (int frame = 0; frame < 29; frame++)
        {
            Frame();
            float offset = Vector3.Distance(rest, _controller.transform.position);
            // The allowed offset shrinks with the time left: at most 0.1 with 0.5 s to go and 0.05
            // with 0.25 s. The small extra term covers rounding.
            Assert.True(offset <= 0.2f * _controller.shakeDuration + 1e-4f, $"the shake outgrew its fade: {offset}");
            moved |= offset > 1e-4f;
        }
        Assert.True(moved);
        // Half a second is 30 frames and the loop ran 29; the second extra frame covers a sliver
        // of time that rounding may leave.
        Frame();
        Frame();

        Assert.Equal(0f, _controller.shakeDuration);
        // Exact equality shows that the shake's offsets don't add up in the camera's position.
        Assert.Equal(rest, _controller.transform.position);
    }
}
