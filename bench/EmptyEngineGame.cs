using Kestrune.IncrementalEngine;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// A fresh headless game whose engine runner holds only engine objects that do nothing, so a frame of it is the loop
/// and the dispatch alone: the baseline the scene benchmarks compare their frames with.
/// </summary>
internal static class EmptyEngineGame
{
    public static BenchGame Start(int objects)
    {
        var game = new BenchGame();
        try
        {
            if (!Engine.Start(new SceneObject("Engine")))
                throw new InvalidOperationException("An engine runner was already running.");
            for (int i = 0; i < objects; i++) _ = new EmptyObject();
            // Objects join at the end of a dispatch; the runner dispatches once a frame.
            game.host.RunFrames(2);
            if (Engine.instance.instanceCount != objects)
                throw new InvalidOperationException($"Expected {objects} engine objects, found {Engine.instance.instanceCount}.");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    sealed class EmptyObject : EngineObject;
}
