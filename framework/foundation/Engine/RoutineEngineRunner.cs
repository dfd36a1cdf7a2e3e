using System.Collections;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// Drives the engine from a scene: one frame's dispatch per rendered frame while enabled. One runner holds the
/// engine at a time: a runner waking while none holds it takes it; one waking while another holds it drives
/// nothing (with a warning), since two would dispatch every frame twice. Destroying the holder discards the
/// engine, so a later start gets a fresh one.
/// </summary>
public sealed class RoutineEngineRunner : Component
{
    Engine? _engine;
    Routine? _loop;

    /// <summary>Whether this runner drives the engine.</summary>
    public bool isHolder => ReferenceEquals(Engine.runner, this);

    internal void Drive(Engine engine) => _engine = engine;

    protected override void Awake()
    {
        if (Engine.Claim(this)) return;
        Log.Warning($"{sceneObject.name}: the engine is already driven by the runner on {Engine.runner!.sceneObject.name}; this runner drives nothing.", this);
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
