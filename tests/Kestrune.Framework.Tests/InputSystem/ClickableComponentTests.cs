/*
 * Drives ClickableComponent through simulated mouse and touch input and checks which hooks run, in
 * which order, and when a press becomes a click or a long click. The constructor sets up a camera
 * and an InputModule; a test adds ClickProbe boxes, aims at them through ScreenOf, feeds
 * InputSimulator and runs frames before it reads the journals. The press state, longClickState and
 * trackedPointerId, belongs to the ClickableComponent type, so the clickables share it.
 */
using System.Numerics;
using Kestrune.Common.InputSystem;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.InputSystem;

public sealed class ClickableComponentTests : IDisposable
{
    const int Finger = 3;

    readonly GameFixture _game = new();
    readonly Camera _camera;
    readonly InputModule _module;

    // A main camera looking north and down at the origin; clickables are boxes on the ground line.
    public ClickableComponentTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.tag = Camera.MainCameraTag;
        _camera.transform.position = new Vector3(0, 10, -10);
        _camera.transform.LookAt(Vector3.Zero);
        _module = new SceneObject("EventSystem").AddComponent<InputModule>();
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    ClickProbe Clickable(string name, float x, SceneObject? parent = null)
    {
        var box = new SceneObject(name);
        box.transform.position = new Vector3(x, 0, 0);
        box.AddComponent<BoxCollider>();
        if (parent is not null) box.SetParent(parent);
        return box.AddComponent<ClickProbe>();
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    Vector2 ScreenOf(Component c) => ScreenOf(c.transform.position);

    /// <summary>
    /// Runs one frame itself, so a press followed by RunFrames(4) has been held for five frames.
    /// </summary>
    void MousePress(Vector2 at, MouseButton button = MouseButton.Left)
    {
        InputSimulator.SetMousePosition(at);
        InputSimulator.PressMouseButton(button);
        _game.RunFrame();
    }

    void MouseRelease(MouseButton button = MouseButton.Left)
    {
        InputSimulator.ReleaseMouseButton(button);
        _game.RunFrame();
    }

    /// <summary>
    /// The expected pixels are 0.15 cm times dpi over 2.54 cm per inch: at 320 dpi, 0.15 × 320 /
    /// 2.54 = 18.897638. A dpi of 0 is replaced by 72, which gives 4.2519684.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.2519684f)]
    [InlineData(320f, 18.897638f)]
    public void TheToleranceIsASixthOfACentimetreAt72DpiWhenTheScreenDoesNotSay(float dpi, float pixels)
    {
        _game.loop.screen.dpi = dpi;
        var probe = Clickable("Box", 0);
        Assert.Equal(pixels, probe.tolerance, 4);
        Assert.Equal(pixels, ClickableComponent.CmToPx(0.15f), 4);
    }

    /// <summary>
    /// Five frames held stay below the long click time and eight go past it. On a short press the
    /// release clicks before it cancels the pending long click, hence Click ahead of CancelLong.
    /// After a long click the release gives LongEnded and Up but no Click, so clicked stays at 1.
    /// </summary>
    [Fact]
    public void AShortPressClicksAndAPressHeldStillForLongClickTimeLongClicksWithoutAClick()
    {
        var probe = Clickable("Box", 0);
        int clicked = 0;
        probe.onClickDelegate += c => clicked++;

        MousePress(ScreenOf(probe));
        _game.RunFrames(4);
        MouseRelease();
        Assert.Equal(["Down", "BeforeLong", "Click", "CancelLong", "Up"], probe.journal);
        Assert.Equal(1, clicked);

        probe.journal.Clear();
        MousePress(ScreenOf(probe));
        _game.RunFrames(7);
        Assert.Equal(["Down", "BeforeLong", "Long"], probe.journal);
        Assert.Equal(LongClickState.DETECTED, ClickableComponent.longClickState);
        MouseRelease();
        Assert.Equal(["Down", "BeforeLong", "Long", "LongEnded", "Up"], probe.journal);
        Assert.Equal(1, clicked);
        Assert.Equal(-1, ClickableComponent.trackedPointerId);
    }

    /// <summary>
    /// The move goes half a pixel beyond the tolerance. The cancel is final for this press:
    /// returning to the start point restores neither the click nor the long click, and the eight
    /// frames after the release show that no late Long arrives.
    /// </summary>
    [Fact]
    public void ATouchMovedByTheToleranceCancelsTheLongClickAndDoesNotClickEvenWhenItComesBack()
    {
        var probe = Clickable("Box", 0);
        var at = ScreenOf(probe);
        InputSimulator.BeginTouch(Finger, at);
        _game.RunFrames(3);
        InputSimulator.MoveTouch(Finger, at + new Vector2(probe.tolerance + 0.5f, 0));
        _game.RunFrame();
        InputSimulator.MoveTouch(Finger, at);
        _game.RunFrame();
        InputSimulator.EndTouch(Finger);
        _game.RunFrames(8);
        Assert.Equal(["Down", "BeforeLong", "CancelLong", "Up"], probe.journal);
    }

    /// <summary>
    /// Pressure equal to LONG_CLICK_PRESSURE is enough, and one frame with it moves the state on
    /// from STARTED without waiting for the hold time.
    /// </summary>
    [Fact]
    public void ATouchPressedHardAfterTheStartDetectsTheLongClickAtOnce()
    {
        var probe = Clickable("Box", 0);
        var at = ScreenOf(probe);
        InputSimulator.BeginTouch(Finger, at);
        _game.RunFrames(3);
        Assert.Equal(LongClickState.STARTED, ClickableComponent.longClickState);
        InputSimulator.MoveTouch(Finger, at, pressure: ClickableComponent.LONG_CLICK_PRESSURE);
        _game.RunFrame();
        Assert.Equal(["Down", "BeforeLong", "Long"], probe.journal);
    }

    [Fact]
    public void ASecondFingerOnAnotherClickableIsIgnoredWhileTheFirstPressIsHeld()
    {
        var first = Clickable("First", -2);
        var second = Clickable("Second", 2);
        InputSimulator.BeginTouch(1, ScreenOf(first));
        _game.RunFrame();
        InputSimulator.BeginTouch(2, ScreenOf(second));
        _game.RunFrame();
        InputSimulator.EndTouch(2);
        _game.RunFrame();

        Assert.True(first.hasInput);
        Assert.False(second.hasInput);
        Assert.Empty(second.journal);
        Assert.Equal(1, ClickableComponent.trackedPointerId);
    }

    [Fact]
    public void AFailedLongClickCheckStillEndsThePressOnReleaseSoTheNextTouchIsAccepted()
    {
        // At 320 dpi the tolerance is about 18.9 pixels, which leaves room for the 10 pixel move;
        // at 72 dpi it would be 4.25 and the move would already break it.
        _game.loop.screen.dpi = 320f;
        var first = Clickable("First", -2);
        var second = Clickable("Second", 2);
        var at = ScreenOf(first);
        InputSimulator.BeginTouch(Finger, at);
        _game.RunFrame();
        // Past the drag threshold but inside the tolerance: the press can't click, so the check fails.
        InputSimulator.MoveTouch(Finger, at + new Vector2(10, 0));
        _game.RunFrames(8);
        Assert.Equal(["Down", "BeforeLong", "CancelLong"], first.journal);

        InputSimulator.EndTouch(Finger);
        _game.RunFrame();
        Assert.Equal(["Down", "BeforeLong", "CancelLong", "Up"], first.journal);
        Assert.False(first.hasInput);

        // Another finger id on another box shows that nothing of the first press is left to block
        // a new one. BeforeLong is not due in the frame of the press, so only Down is heard.
        InputSimulator.BeginTouch(Finger + 1, ScreenOf(second));
        _game.RunFrame();
        Assert.True(second.hasInput);
        Assert.Equal(["Down"], second.journal);
    }

    /// <summary>
    /// The right button gives Down but starts no long click detection, so BeforeLong is missing too
    /// and the state stays NONE.
    /// </summary>
    [Fact]
    public void ARightPressHeldPastLongClickTimeGivesNoLongClick()
    {
        var probe = Clickable("Box", 0);
        MousePress(ScreenOf(probe), MouseButton.Right);
        _game.RunFrames(8);
        Assert.Equal(["Down"], probe.journal);
        Assert.Equal(LongClickState.NONE, ClickableComponent.longClickState);
        Assert.True(InputModule.GetInputPressed(PointerEventData.RightMouseId));
        Assert.False(InputModule.GetInputPressed(Finger));
        MouseRelease(MouseButton.Right);
    }

    /// <summary>
    /// In the first row a clickable that is not interactable takes nothing, so the parent gets both
    /// press and click. In the second it takes the press, but OnClick returns false and only the
    /// click moves up. onClickDelegate stays silent in both.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1, 1)]
    [InlineData(true, false, 0, 1)]
    public void WhatAClickableDoesNotTakeGoesOnToItsNearestAncestorHandler(bool interactable, bool handles, int parentDowns, int parentClicks)
    {
        var parent = new SceneObject("Parent").AddComponent<ParentHandler>();
        var probe = Clickable("Box", 0, parent.sceneObject);
        probe.interactable = interactable;
        probe.handles = handles;
        int clicked = 0;
        probe.onClickDelegate += c => clicked++;

        MousePress(ScreenOf(probe));
        MouseRelease();

        Assert.Equal(parentDowns, parent.downs);
        Assert.Equal(parentClicks, parent.clicks);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void WhileAnObjectHoldsExclusiveInputOnlyItCanBeClicked()
    {
        var other = Clickable("Other", -2);
        var exclusive = Clickable("Exclusive", 2);
        InputModule.SetInputExclusive(exclusive.sceneObject);

        MousePress(ScreenOf(other));
        MouseRelease();
        MousePress(ScreenOf(exclusive));
        MouseRelease();
        Assert.Equal(0, other.Count("Click"));
        Assert.Equal(1, exclusive.Count("Click"));

        // Freeing with an object that is not the holder changes nothing; it takes the holder's own
        // object to end the exclusive state.
        InputModule.FreeInputExclusive(other.sceneObject);
        Assert.Same(exclusive.sceneObject, _module.exclusiveObject);
        InputModule.FreeInputExclusive(exclusive.sceneObject);
        Assert.Null(_module.exclusiveObject);
        MousePress(ScreenOf(other));
        MouseRelease();
        Assert.Equal(1, other.Count("Click"));
    }

    /// <summary>
    /// Setting enabled ends the press at once, with no frame run afterwards. BeforeLong had not
    /// been reached yet, so no CancelLong appears.
    /// </summary>
    [Fact]
    public void DisablingAClickableMidPressEndsThePressAsCanceled()
    {
        var probe = Clickable("Box", 0);
        MousePress(ScreenOf(probe));
        probe.enabled = false;
        Assert.Equal(["Down", "UpCanceled"], probe.journal);
        Assert.Equal(LongClickState.NONE, ClickableComponent.longClickState);
    }
}
