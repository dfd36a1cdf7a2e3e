/*
 * Checks how mouse and touch input turns into pointer events on scene objects. The constructor
 * builds a camera, an event system and nested recorders around a box, then runs a frame and clears
 * the journal. Tests queue input, mostly through Press, MoveTo and Release, which each run one
 * frame, and then compare the static Journal, where the recorders write in order of arrival. The
 * recorder's last event data serves for closer checks.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Input;

public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// Must stay clear of the box on screen, because tests use it to leave the box or to press on
    /// nothing.
    /// </summary>
    static readonly Vector2 Nowhere = new(5, 5);

    readonly SceneFixture _game = new();
    readonly EventSystem _events;
    readonly PointerInputModule _module;
    readonly PointerRecorder _outer;
    readonly PointerRecorder _parent;
    readonly SceneObject _box;
    /// <summary>
    /// The screen point of the world origin, where the box stands. It is projected through the
    /// camera, so it follows any change to the camera set-up.
    /// </summary>
    readonly Vector2 _onBox;

    // Outer (recorder) > Parent (recorder) > Box (collider only), under a main camera looking north and down.
    public PointerEventTests()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.tag = Camera.MainCameraTag;
        camera.transform.position = new Vector3(0, 10, -10);
        camera.transform.LookAt(Vector3.Zero);

        _module = new SceneObject("EventSystem").AddComponent<PointerInputModule>();
        // No EventSystem is added by hand; the module supplies the one it works with.
        _events = _module.eventSystem;

        _outer = new SceneObject("Outer").AddComponent<PointerRecorder>();
        _parent = new SceneObject("Parent").AddComponent<PointerRecorder>();
        _parent.sceneObject.SetParent(_outer.sceneObject);
        _box = new SceneObject("Box");
        _box.AddComponent<BoxCollider>();
        _box.SetParent(_parent.sceneObject);

        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        _onBox = new Vector2(screen.X, screen.Y);
        // The journal is cleared after this frame, so each test starts from an empty one whatever
        // the set-up sent.
        _game.RunFrame();
        Journal.Clear();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Drops the enter and selection entries that accompany presses. Exit entries stay, so a test
    /// whose pointer leaves an object has to expect "Exit Parent".
    /// </summary>
    static string[] Presses() => Journal.entries.Where(e => !e.StartsWith("Enter", StringComparison.Ordinal)
        && !e.StartsWith("Select", StringComparison.Ordinal) && !e.StartsWith("Deselect", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Builds the expected list for both pointer kinds: lifting a finger also ends its hover, which
    /// adds one last entry.
    /// </summary>
    static string[] WithTouchExit(bool touch, params string[] entries) => touch ? [.. entries, "Exit Parent"] : entries;

    void Frame() => _game.RunFrame();

    /// <summary>
    /// For the mouse, the position is queued before the button so that the press lands at the given
    /// point. The frame has run by the time this returns, so callers can read the results at once.
    /// </summary>
    void Press(bool touch, Vector2 at)
    {
        if (touch) InputSimulator.BeginTouch(7, at);
        else
        {
            InputSimulator.SetMousePosition(at);
            InputSimulator.PressMouseButton(MouseButton.Left);
        }
        Frame();
    }

    /// <summary>
    /// A touch can only move while finger 7 is down, so Press(true, ...) has to come first. The
    /// mouse can move at any time.
    /// </summary>
    void MoveTo(bool touch, Vector2 to)
    {
        if (touch) InputSimulator.MoveTouch(7, to);
        else InputSimulator.SetMousePosition(to);
        Frame();
    }

    void Release(bool touch)
    {
        if (touch) InputSimulator.EndTouch(7);
        else InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickOnAColliderReachesOnlyTheNearestHandlerUpTheHierarchy(bool touch)
    {
        Press(touch, _onBox);
        // The ray hits the box, which has only a collider, so the press climbs to Parent. The
        // event data keeps both: the handler's object in pointerPress and the object hit in the
        // raycast.
        Assert.Same(_parent.sceneObject, _parent.last!.pointerPress);
        Assert.Same(_box, _parent.last.pointerCurrentRaycast.sceneObject);
        Assert.True(_parent.last.pointerCurrentRaycast.distance > 0f);
        Assert.Equal(touch ? 7 : PointerEventData.LeftMouseId, _parent.last.pointerId);
        Release(touch);

        // A lifted finger also leaves the object; the mouse stays over it.
        Assert.Equal(WithTouchExit(touch, "Down Parent", "Up Parent", "Click Parent"), Presses());
        // Outer records downs too, so an empty match proves that the event stops at the first
        // handler it finds.
        Assert.Empty(Journal.Matching("Down Outer"));
    }

    [Theory]
    [InlineData(false, 20f, false)]
    [InlineData(true, 20f, false)]
    [InlineData(false, 2f, true)]
    [InlineData(true, 2f, true)]
    public void AMovePastTheDragThresholdDragsAndNeverClicks(bool touch, float distance, bool clicks)
    {
        // The event system's default threshold is left in place; the cases rely on it lying
        // between 2 and 20 pixels.
        Press(touch, _onBox);
        MoveTo(touch, _onBox + new Vector2(distance, 0));
        Assert.Equal(!clicks, _parent.last!.dragging);
        Assert.Equal(clicks, _parent.last.eligibleForClick);
        Release(touch);

        // BeginDrag and the first Drag both come from the single move, and Up is sent before
        // EndDrag.
        string[] expected = clicks
            ? ["Down Parent", "Up Parent", "Click Parent"]
            : ["Down Parent", "BeginDrag Parent", "Drag Parent", "Up Parent", "EndDrag Parent"];
        Assert.Equal(WithTouchExit(touch, expected), Presses());
    }

    // Runs one frame per poll through the desktop poller's mouse feed; a poll with no edge reads the pointer away
    // from the box, as when it moves on right after a tap.
    void PollLeftButton(string polls)
    {
        var mouse = new PolledMouse();
        var queue = new Queue<ButtonReading>(PollReadings.Parse(polls));
        // The hook runs inside each frame and takes one reading from the queue, so the loop below
        // runs as many frames as there are words in the string.
        _game.loop.pollInput = () =>
        {
            var left = queue.Dequeue();
            mouse.Poll(left.pressed || left.released ? _onBox : Nowhere, left, default, default);
            // Applies what the poll has just queued, so that this same frame can act on it.
            InputSimulator.ApplyQueued();
        };
        while (queue.Count > 0) Frame();
        // Removed because a later frame would take from the empty queue and throw.
        _game.loop.pollInput = null;
    }

    [Theory]
    [InlineData("Upr U U", 1)] // a tap that fell between two polls
    [InlineData("Dp Drp Ur U U", 2)] // a fast double tap: the second tap began before the poll saw the first end
    public void PressesAndReleasesBetweenPollsEachClickOnceAndNeverDrag(string polls, int clicks)
    {
        PollLeftButton(polls);

        // Two clicks give the three entries twice and then a single exit, since the pointer leaves
        // only once the edges are used up and the polls read Nowhere.
        string[] expected = [.. Enumerable.Repeat<string[]>(["Down Parent", "Up Parent", "Click Parent"], clicks).SelectMany(e => e), "Exit Parent"];
        Assert.Equal(expected, Presses());
        Assert.Equal(clicks, _parent.last!.clickCount);
    }

    [Fact]
    public void AReleaseAwayFromThePressedObjectSendsUpAndExitButNoClick()
    {
        Press(touch: false, _onBox);
        // Raised far beyond the move, so no drag begins and the missing click can only come from
        // where the release happens.
        _events.pixelDragThreshold = 10_000;
        MoveTo(touch: false, Nowhere);
        Release(touch: false);

        Assert.Equal(["Down Parent", "Exit Parent", "Up Parent"], Presses());
    }

    [Fact]
    public void APressOnTheUICoveringAnObjectReachesTheUIAndNoSceneObject()
    {
        var button = new SceneObject("Button").AddComponent<PointerRecorder>();
        button.sceneObject.MakeRectTransform();
        // A 40 by 40 rectangle centred on the box's screen point, so the press below falls on both
        // the UI and the box.
        var ui = new UIRaycasterDouble(button.sceneObject, new Rect(_onBox.X - 20, _onBox.Y - 20, 40, 40));
        UIRaycasters.Register(ui);
        Frame();
        Journal.Clear();

        Press(touch: false, _onBox);
        // Stronger than checking the journal: Parent has had no pointer event at all, not even an
        // Enter, which Presses would hide.
        Assert.True(_parent.last is null);
        Assert.True(button.last!.pointerCurrentRaycast.isUI);
        Release(touch: false);

        Assert.Equal(["Down Button", "Up Button", "Click Button"], Presses());
    }

    [Fact]
    public void ACanceledTouchSendsCancelAndUpButNoClick()
    {
        Press(touch: true, _onBox);
        InputSimulator.CancelTouch(7);
        Frame();

        Assert.Equal(["Down Parent", "Cancel Parent", "Up Parent", "Exit Parent"], Presses());
        // With create set to false the lookup adds no entry of its own, so null shows that the
        // canceled finger's data is gone.
        Assert.Null(_module.GetPointerData(7, create: false));
    }

    [Fact]
    public void APressWithNoDownHandlerIsTakenByTheClickHandler()
    {
        var target = new SceneObject("Clickable");
        target.AddComponent<ClickOnlyHandler>();
        target.transform.position = new Vector3(0, 0, 3);
        target.AddComponent<BoxCollider>();
        // With the box switched off and the target moved aside, no other collider can take the
        // press.
        _box.SetActive(false);
        Frame();
        Journal.Clear();
        var screen = Camera.main!.WorldToScreenPoint(target.transform.position);

        Press(touch: false, new Vector2(screen.X, screen.Y));
        // The click handler's object is recorded as pressed although nothing received a down
        // event. The release is later matched to it for the click.
        Assert.Same(target, _module.GetPointerData(PointerEventData.LeftMouseId, create: false)!.pointerPress);
        Release(touch: false);

        Assert.Equal(["Click Clickable"], Presses());
    }

    [Theory]
    [InlineData(MouseButton.Right, PointerEventData.RightMouseId)]
    [InlineData(MouseButton.Middle, PointerEventData.MiddleMouseId)]
    public void OtherMouseButtonsClickWithTheirOwnPointerIds(MouseButton button, int pointerId)
    {
        // Written out because the Press helper only uses the left button.
        InputSimulator.SetMousePosition(_onBox);
        InputSimulator.PressMouseButton(button);
        Frame();
        InputSimulator.ReleaseMouseButton(button);
        Frame();

        Assert.Equal(["Down Parent", "Up Parent", "Click Parent"], Presses());
        Assert.Equal(pointerId, _parent.last!.pointerId);
        Assert.Equal(button, _parent.last.button);
    }

    [Fact]
    public void TheWheelScrollsWhatThePointerIsOver()
    {
        InputSimulator.SetMousePosition(_onBox);
        InputSimulator.Scroll(new Vector2(0, 2));
        Frame();

        // The box has no scroll handler, so the scroll climbs to Parent just as a press does.
        Assert.Equal(["Scroll Parent"], Presses());
        Assert.Equal(new Vector2(0, 2), _parent.last!.scrollDelta);
    }

    [Fact]
    public void SelectionChangesSendDeselectThenSelectAndADestroyedSelectionReadsAsNone()
    {
        var other = new SceneObject("Other").AddComponent<PointerRecorder>();

        _events.SetSelectedGameObject(_parent.sceneObject);
        // Selecting the selected object again sends nothing, which is why "Select Parent" is
        // expected only once.
        _events.SetSelectedGameObject(_parent.sceneObject);
        _events.SetSelectedGameObject(other.sceneObject);
        Assert.Same(other.sceneObject, _events.currentSelectedGameObject);
        _events.SetSelectedGameObject(null);

        Assert.Equal(["Select Parent", "Deselect Parent", "Select Other", "Deselect Other"], Journal.entries);

        _events.SetSelectedGameObject(other.sceneObject);
        PlatformObject.Destroy(other.sceneObject);
        // No frame runs after Destroy, so the selection has to read as null at once.
        Assert.Null(_events.currentSelectedGameObject);
    }

    [Fact]
    public void APressSelectsTheNearestSelectHandlerAndAPressOnNothingDeselects()
    {
        Press(touch: false, _onBox);
        Release(touch: false);
        Assert.Same(_parent.sceneObject, _events.currentSelectedGameObject);

        Journal.Clear();
        // A press that hits nothing clears the selection. The release above did not, as the check
        // before this shows.
        Press(touch: false, Nowhere);
        Assert.Null(_events.currentSelectedGameObject);
        Assert.Contains("Deselect Parent", Journal.entries);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHearTheirEvents()
    {
        // Sits on the box, below Parent, so it takes the down event and Parent never records one.
        // The up event still climbs to Parent, but no click is expected.
        var thrower = _box.AddComponent<ThrowingDownHandler>();
        Press(touch: false, _onBox);
        Release(touch: false);

        Assert.True(thrower.called);
        Assert.Contains(_game.log.At(LogLevel.Error), e => e.message.Contains("boom"));
        Assert.Equal(["Up Parent"], Presses());
    }

    [Fact]
    public void OnlyTheCurrentEventSystemProcessesInput()
    {
        var second = new SceneObject("Second").AddComponent<PointerInputModule>();
        Frame();
        // Adding a second event system does not replace the current one.
        Assert.Same(_events, EventSystem.current);

        Press(touch: false, _onBox);
        Assert.Single(Journal.Matching("Down Parent"));
        // The second module holds no data for the mouse, so it did not even track the press, let
        // alone send it twice.
        Assert.Null(second.GetPointerData(PointerEventData.LeftMouseId, create: false));
    }

    [Fact]
    public void ProcessingAHeldPointerAllocatesNothing()
    {
        Press(touch: false, _onBox);
        Frame();
        // The frame and this extra call get one-time allocations out of the way before counting
        // starts.
        _module.Process();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the module directly to keep the rest of the frame out of the measurement. The
        // counter covers only this thread.
        for (int i = 0; i < 10; i++) _module.Process();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
