/*
 * Checks what InputModule reports per pointer: start, held and end events, the back key, and the
 * lookups by pointer id. The constructor creates the module and subscribes listeners that write
 * each event with its id into _heard; a test then feeds InputSimulator, runs frames and compares
 * that list or its own counter. Listeners run in the order they were added, which puts the
 * constructor's ahead of a test's own.
 */
using System.Numerics;
using Kestrune.Common.InputSystem;
using Platform.Core;
using Platform.Input;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.InputSystem;

public sealed class InputModuleTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly InputModule _module;
    readonly List<string> _heard = [];

    public InputModuleTests()
    {
        _module = new SceneObject("EventSystem").AddComponent<InputModule>();
        InputModule.onInputStart += id => _heard.Add($"start {id}");
        InputModule.onInput += id => _heard.Add($"input {id}");
        InputModule.onInputEnd += (id, canceled) => _heard.Add($"end {id} {canceled}");
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The press frame gives only start, the two frames after it one input each, and the release
    /// frame only end. The last frame adds nothing, so the end is raised once.
    /// </summary>
    [Fact]
    public void TheMouseStartsIsHeldAndEndsAsPointerMinusOne()
    {
        InputSimulator.PressMouseButton(MouseButton.Left);
        _game.RunFrames(3);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _game.RunFrames(2);
        Assert.Equal(["start -1", "input -1", "input -1", "end -1 False"], _heard);
    }

    /// <summary>
    /// Finger 4 rests in its second frame and is silent; moving it gives input. Lifting and
    /// canceling differ only in the flag: False for finger 4, True for finger 5.
    /// </summary>
    [Fact]
    public void TouchesReportByFingerAndAStationaryTouchRaisesNothing()
    {
        InputSimulator.BeginTouch(4, new Vector2(10, 10));
        _game.RunFrames(2);
        InputSimulator.MoveTouch(4, new Vector2(20, 10));
        InputSimulator.BeginTouch(5, new Vector2(50, 50));
        _game.RunFrame();
        InputSimulator.EndTouch(4);
        InputSimulator.CancelTouch(5);
        _game.RunFrames(2);
        Assert.Equal(["start 4", "input 4", "start 5", "end 4 False", "end 5 True"], _heard);
    }

    /// <summary>
    /// Each touch goes through the whole listener list before the next touch is reported, and the
    /// throwing listener is called again for touch 2, hence two logged exceptions.
    /// </summary>
    [Fact]
    public void ListenersRunInSubscriptionOrderAndAFailingOneIsLoggedWhileTheNextStillHears()
    {
        _heard.Clear();
        InputModule.onInputStart += id => throw new InvalidOperationException($"listener of {id} broke");
        InputModule.onInputStart += id => _heard.Add($"after {id}");
        InputSimulator.BeginTouch(1, new Vector2(10, 10));
        InputSimulator.BeginTouch(2, new Vector2(30, 10));
        _game.RunFrame();

        Assert.Equal(["start 1", "after 1", "start 2", "after 2"], _heard);
        Assert.Equal(2, _game.Logged(LogLevel.Exception).Count(e => e.message.Contains("listener of")));
    }

    /// <summary>
    /// The first switch puts a throwing subscriber ahead of a counting one; the second produces the
    /// input that raises the event. Each raise must log one exception and count one call, so the
    /// two numbers are compared with each other and not with a fixed count.
    /// </summary>
    [Theory]
    [InlineData("mouse down")]
    [InlineData("mouse held")]
    [InlineData("mouse up")]
    [InlineData("touch end")]
    [InlineData("back")]
    public void EveryEventHasItsSubscribersGuardedOneByOne(string input)
    {
        int heard = 0;
        void Fail() => throw new InvalidOperationException("a subscriber broke");
        switch (input)
        {
            case "mouse down": InputModule.onInputStart += _ => Fail(); InputModule.onInputStart += _ => heard++; break;
            case "mouse held": InputModule.onInput += _ => Fail(); InputModule.onInput += _ => heard++; break;
            case "back": InputModule.onBackPressed += Fail; InputModule.onBackPressed += () => heard++; break;
            default: InputModule.onInputEnd += (_, _) => Fail(); InputModule.onInputEnd += (_, _) => heard++; break;
        }

        switch (input)
        {
            case "back": InputSimulator.PressKey(KeyCode.Escape); break;
            case "touch end":
                InputSimulator.BeginTouch(3, new Vector2(10, 10));
                _game.RunFrame();
                InputSimulator.EndTouch(3);
                break;
            default:
                InputSimulator.PressMouseButton(MouseButton.Left);
                // Held and released mouse events need an earlier frame in which the press has
                // started.
                if (input != "mouse down") _game.RunFrame();
                if (input == "mouse up") InputSimulator.ReleaseMouseButton(MouseButton.Left);
                break;
        }
        _game.RunFrame();

        Assert.True(heard >= 1, $"{input}: the subscriber after the failing one heard nothing");
        Assert.Equal(heard, _game.Logged(LogLevel.Exception).Count(e => e.message.Contains("a subscriber broke")));
    }

    [Fact]
    public void AnUnsubscribedListenerHearsNoMore()
    {
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same text would not match.
        Action<int> listener = id => _heard.Add($"extra {id}");
        InputModule.onInputStart += listener;
        InputModule.onInputStart -= listener;
        _heard.Clear();
        InputSimulator.BeginTouch(1, new Vector2(10, 10));
        _game.RunFrame();

        Assert.Equal(["start 1"], _heard);
    }

    [Theory]
    [InlineData(KeyCode.Escape, 1)]
    [InlineData(KeyCode.Q, 1)]
    [InlineData(KeyCode.W, 0)]
    public void BackIsEscapeOrQ(KeyCode key, int expected)
    {
        int backs = 0;
        InputModule.onBackPressed += () => backs++;
        InputSimulator.PressKey(key);
        // The second frame would raise the count to 2 if one press were reported again.
        _game.RunFrames(2);
        Assert.Equal(expected, backs);
    }

    [Fact]
    public void AFingerThatIsNotDownIsNeitherHeldNorReleased()
    {
        // A finger that is not down yields a touch with id 0 and phase Began, which looks like a
        // fresh touch. Use GetInputPressed to learn whether the finger is down.
        var empty = InputModule.GetTouch(9);
        Assert.Equal(0, empty.fingerId);
        Assert.Equal(TouchPhase.Began, empty.phase);
        Assert.False(InputModule.GetInputPressed(9));
        Assert.False(InputModule.GetInputUp(9));

        InputSimulator.BeginTouch(9, new Vector2(10, 20), pressure: 2f);
        _game.RunFrame();
        Assert.True(InputModule.GetInputPressed(9));
        Assert.Equal(new Vector2(10, 20), InputModule.GetPosition(9));
        Assert.Equal(2f, InputModule.GetPressure(9));
        // The mouse id reports a pressure of 1, even with no button down.
        Assert.Equal(1f, InputModule.GetPressure(PointerEventData.LeftMouseId));
    }

    /// <summary>
    /// Two failures are told apart: a current event system whose module has another type fails the
    /// cast, and once that one is switched off too, the call ends in InvalidOperationException.
    /// </summary>
    [Fact]
    public void InstanceNeedsAnEventSystemWhoseModuleIsAnInputModule()
    {
        Assert.Same(_module, InputModule.instance);
        _module.sceneObject.SetActive(false);
        var other = new SceneObject("Plain").AddComponent<PointerInputModule>();
        EventSystem.current = other.eventSystem;
        Assert.Throws<InvalidCastException>(() => InputModule.instance);
        other.sceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => InputModule.instance);
    }
}
