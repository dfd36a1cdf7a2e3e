using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>
/// A headless game with the engine's runner started on a fresh engine. Disposing the game destroys the runner,
/// which discards the engine again.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    internal readonly GameFixture game = new();

    protected EngineTestBase()
    {
        // Whatever an earlier test left in the engine goes with a discarded runner.
        var scratch = new SceneObject("Scratch");
        Assert.True(Engine.Start(scratch));
        PlatformObject.DestroyImmediate(scratch);

        runnerObject = new SceneObject("Engine");
        Assert.True(Engine.Start(runnerObject));
        Engine.timeScale = 1f;
    }

    protected SceneObject runnerObject { get; }

    protected static Engine engine => Engine.instance;

    /// <summary>Runs one slice so everything constructed so far is registered and started.</summary>
    protected static void Settle() => engine.DispatchUpdate(0f);

    internal IEnumerable<Exception> LoggedExceptions() =>
        game.Logged(LogLevel.Exception).Select(e => e.exception!);

    public void Dispose()
    {
        Engine.timeScale = 1f;
        game.Dispose();
        GC.SuppressFinalize(this);
    }
}
