/*
 * Checks the headless host with a real component: it reports a start-up failure from inside its
 * update, and the test confirms that a run with no frame limit stops there, having raised the
 * quitting event and kept the message.
 */
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    sealed class FailsOnThirdFrame : Component
    {
        int _frames;

        protected override void Update()
        {
            if (++_frames == 3) Application.Fail("Scene Game could not be loaded.");
        }
    }

    [Fact]
    public void AFailedStartUpEndsAnEndlessRunThroughTheQuitSequence()
    {
        bool quitting = false;
        Application.quitting += () => quitting = true;
        new SceneObject("Starter").AddComponent<FailsOnThirdFrame>();

        // With no frame limit, only the failure can end this call, so a regression here would hang
        // the test rather than fail an assertion.
        _game.host.Run(maxFrames: null);

        Assert.Equal(3, _game.host.framesRun);
        Assert.True(quitting);
        Assert.Equal("Scene Game could not be loaded.", Application.startupFailure);
    }
}
