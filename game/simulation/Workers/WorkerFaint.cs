/*
 * Faint sets the animator's fainted flag and asks the spawner for an effect, which comes back
 * through the AdoptParticles callback. The adopted object stays in one field until Recover
 * deactivates it and clears the flag. Animator proxy and spawner are each optional: a missing one
 * skips only its own step.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The fainted look of a worker: the faint animation and a particle effect above it.</summary>
public class WorkerFaint : Component
{
    [Serialized] WorkerAnimatorProxy? _animatorProxy = null;
    [Serialized] SceneObjectSpawnerEvent? _particleSpawnerEvent = null;

    /// <summary>Where the particles sit, relative to the worker.</summary>
    [Serialized] Vector3 _offset = Vector3.Zero;

    SceneObject? _faintedParticles;

    public WorkerAnimatorProxy? animatorProxy
    {
        get => _animatorProxy;
        set => _animatorProxy = value;
    }

    public SceneObjectSpawnerEvent? particleSpawnerEvent
    {
        get => _particleSpawnerEvent;
        set => _particleSpawnerEvent = value;
    }

    public Vector3 offset
    {
        get => _offset;
        set => _offset = value;
    }

    public SceneObject? faintedParticles => _faintedParticles;

    public void Faint()
    {
        // A working model may have been hidden by deactivation, so the object is switched on
        // before the animator is told.
        sceneObject.SetActive(true);
        if (_animatorProxy.IsAlive()) _animatorProxy.OnFainted();
        if (_particleSpawnerEvent.IsAlive()) _particleSpawnerEvent.Spawn<SceneObject>(AdoptParticles, _offset);
    }

    public void Recover()
    {
        if (_animatorProxy.IsAlive()) _animatorProxy.SetIsFainted(false);
        if (_faintedParticles.IsAlive()) _faintedParticles.SetActive(false);
        // Only the reference is dropped, not the object destroyed; the next Faint spawns again.
        _faintedParticles = null;
    }

    void AdoptParticles(SceneObject? particles)
    {
        if (!particles.IsAlive()) return;
        // Inactive parents count too, so a switched-off worker is still found; without one the
        // effect hangs on this object.
        var worker = GetComponentInParent<Worker>(includeInactive: true);
        var parent = worker.IsAlive() ? worker.transform : transform;
        particles.transform.SetParent(parent, worldPositionStays: false);
        particles.transform.localPosition = _offset;
        _faintedParticles = particles;
    }
}
