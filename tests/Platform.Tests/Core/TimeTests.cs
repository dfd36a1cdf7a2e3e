/*
 * Checks Time.smoothDeltaTime by running frames of chosen lengths through a SceneFixture.
 */
using Platform.Core;
using Platform.Tests.Scenes;

namespace Platform.Tests.Core;

public sealed class TimeTests : IDisposable
{
    readonly SceneFixture _game = new(frameTime: 0.1f);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheSmoothedFrameTimeTakesTheFirstFrameWholeThenMovesAFifthOfTheWayEachFrame()
    {
        _game.RunFrames(3);
        Assert.Equal(0.1f, Time.smoothDeltaTime, 6);

        _game.host.frameTime = 0.3f;
        _game.RunFrame();
        // A fifth of the way from 0.1 to 0.3: 0.1 + 0.2 / 5 = 0.14.
        Assert.Equal(0.14f, Time.smoothDeltaTime, 5);

        _game.host.frameTime = 0.1f;
        _game.RunFrame();
        // Back towards 0.1: 0.14 - 0.04 / 5 = 0.132.
        Assert.Equal(0.132f, Time.smoothDeltaTime, 5);

        // It follows the scaled frame time.
        Time.timeScale = 0f;
        _game.RunFrame();
        // The scaled frame is 0, so 0.132 * 0.8 = 0.1056.
        Assert.Equal(0.1056f, Time.smoothDeltaTime, 5);
    }
}
