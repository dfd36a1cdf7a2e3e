using Kestrune.IncrementalEngine;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>
    /// The timer of one production cycle: 1/power seconds, power given anew on every update. A struct held in its
    /// stage, so the per-slice update touches no object of its own.
    /// </summary>
    struct Cycle(IPowerAttribute power) : IProgressAttribute
    {
        public float value { get; private set; }

        public float duration { get; private set; } = 1f / (float)power.power;

        public readonly float progress => Math.Clamp(value / duration, 0f, 1f);

        public void Reset() => value = 0f;

        /// <summary>Adds the update's time; true once the cycle is complete at <paramref name="power"/>.</summary>
        public bool Update(float deltaTime, double power)
        {
            value += deltaTime;
            // In single precision, as the cycle's time is counted.
            duration = 1f / (float)power;
            return value >= duration;
        }
    }
}
