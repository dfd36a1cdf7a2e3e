using System.Collections;
using Platform.Routines;
using Platform.Scenes;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// Drives the engine from a scene: one frame's dispatch per rendered frame while enabled. Destroying the runner
/// that <see cref="Engine.Start"/> attached discards the engine, so a later start gets a fresh one.
/// </summary>
public sealed class RoutineEngineRunner : Component
{
    Engine? _engine;
    Routine? _loop;

    internal void Drive(Engine engine) => _engine = engine;

    protected override void Awake()
    {
        _engine ??= Engine.instance;
    }

    protected override void OnEnable()
    {
        _loop = StartRoutine(Loop());
    }

    protected override void OnDisable()
    {
        StopRoutine(_loop);
        _loop = null;
    }

    protected override void OnDestroy()
    {
        Engine.Detach(this);
        _engine = null;
    }

    IEnumerator Loop()
    {
        // Yields first: the frame in which the runner appears was not the engine's to simulate.
        while (true)
        {
            yield return null;
            _engine?.DispatchFrame(Platform.Core.Time.deltaTime);
        }
    }
}
