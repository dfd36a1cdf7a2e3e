using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Destroys its object once its particle effect is over: after a set duration, or the effect's own.</summary>
[RequireComponent(typeof(ParticleSystem))]
public sealed class AutoParticlesDestroyer : Component
{
    /// <summary>Seconds until the object goes; 0 uses the particle system's total duration.</summary>
    [Serialized] float _duration = 0f;

    protected override void Awake()
    {
        float delay = _duration;
        if (delay == 0f)
        {
            if (GetComponent<ParticleSystem>() is not { } particles)
            {
                Log.Error($"{name} has no ParticleSystem to time its destruction by; it stays.", this);
                return;
            }
            delay = Util.GetParticleSystemTotalDuration(particles);
        }
        Destroy(sceneObject, delay);
    }
}
