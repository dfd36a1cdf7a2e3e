/*
 * Checks how input queued through InputSimulator shows up in the static Input state, frame by
 * frame. Each test queues presses, scrolls or touches, runs frames on the fixture to apply them,
 * and then reads Input. Down, up and scroll values last a single frame, so the order of queueing,
 * running and reading is what the tests are about. The raylib test stands apart: it checks a
 * coordinate conversion and runs no frame.
 */
using System.Numerics;
using Platform.Hosting.Desktop;
using Platform.Input;
using Platform.Tests.Scenes;

namespace Platform.Tests.Input;

// Inside the namespace, so the alias wins over the namespace Platform.Tests.Input of the same name.
#pragma warning disable IDE0065
using Input = Platform.Input.Input;
#pragma warning restore IDE0065

public sealed class InputStateTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void APressAndReleaseQueuedTogetherSpanTwoFramesAndEachShowsForOneFrame()
    {
        InputSimulator.SetMousePosition(new Vector2(10, 20));
        InputSimulator.PressMouseButton(MouseButton.Left);
        // This move is queued behind the press, so it waits with the release for the second frame.
        // The first frame must still report (10, 20), the place where the press happened.
        InputSimulator.SetMousePosition(new Vector2(30, 40));
        InputSimulator.ReleaseMouseButton(MouseButton.Left);

        _game.RunFrame();
        Assert.Equal((true, true, false), (Input.GetMouseButton(MouseButton.Left), Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left)));
        Assert.Equal(new Vector2(10, 20), Input.mousePosition);

        _game.RunFrame();
        Assert.Equal((false, false, true), (Input.GetMouseButton(MouseButton.Left), Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left)));
        Assert.Equal(new Vector2(30, 40), Input.mousePosition);

        _game.RunFrame();
        Assert.False(Input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void KeysAndTheWheelHoldForTheirFrameOnly()
    {
        InputSimulator.PressKey(KeyCode.Escape);
        InputSimulator.Scroll(new Vector2(0, 1));
        // Scrolls queued for the same frame add up: 1 + 2 gives the 3 expected below.
        InputSimulator.Scroll(new Vector2(0, 2));
        _game.RunFrame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);

        _game.RunFrame();
        // No release was queued, so the key stays held while its down edge is already gone.
        Assert.True(Input.GetKey(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void ATouchGoesThroughItsPhasesAndLeavesAfterItEnds()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        void Step()
        {
            _game.RunFrame();
            // Frames without a touch add nothing, so the five steps below leave four entries.
            if (Input.touchCount == 1) phases.Add((Input.GetTouch(0).phase, Input.GetTouch(0).deltaPosition));
        }

        InputSimulator.BeginTouch(4, new Vector2(100, 100));
        Step();
        // Nothing is queued for this frame, so the resting finger reads as Stationary.
        Step();
        InputSimulator.MoveTouch(4, new Vector2(110, 100), pressure: 3f);
        Step();
        Assert.Equal(3f, Input.GetTouch(0).pressure);
        InputSimulator.EndTouch(4);
        Step();
        // The finger is still listed in the frame that reports Ended; it takes this further frame
        // to drop it.
        Step();

        Assert.Equal([(TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(10, 0)), (TouchPhase.Ended, Vector2.Zero)], phases);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void TouchingWithAFingerThatIsNotDownOrIsAlreadyDownIsRefused()
    {
        Assert.Throws<InvalidOperationException>(() => InputSimulator.MoveTouch(1, Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => InputSimulator.EndTouch(1));
        InputSimulator.BeginTouch(1, Vector2.Zero);
        // No frame has run since the first BeginTouch, so the refusal comes from the queueing call
        // itself.
        Assert.Throws<InvalidOperationException>(() => InputSimulator.BeginTouch(1, Vector2.One));
    }

    [Fact]
    public void ANewGameLoopStartsWithNothingPressed()
    {
        InputSimulator.PressMouseButton(MouseButton.Left);
        InputSimulator.BeginTouch(2, Vector2.Zero);
        _game.RunFrame();
        Assert.True(Input.GetMouseButton(MouseButton.Left));
        // Ends the first game before the next one starts. The test class disposes the same fixture
        // again afterwards, so its Dispose must tolerate a second call.
        _game.Dispose();

        using var next = new SceneFixture();
        next.RunFrame();
        Assert.False(Input.GetMouseButton(MouseButton.Left));
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(0f, 0f, 960f)]
    [InlineData(100f, 960f, 0f)]
    [InlineData(12.5f, 300.5f, 659.5f)]
    public void RaylibPositionsFlipToCountYUpFromTheBottom(float x, float raylibY, float expectedY)
    {
        // Only Y changes, to height minus Y: 960 - 300.5 = 659.5.
        Assert.Equal(new Vector2(x, expectedY), RaylibInput.ToScreen(new Vector2(x, raylibY), 960));
    }
}
