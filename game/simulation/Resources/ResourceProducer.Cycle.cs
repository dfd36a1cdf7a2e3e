using Kestrune.IncrementalEngine;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>The timer of one production cycle: 1/power seconds, power read anew on every update.</summary>
    sealed class Cycle(IPowerAttribute power) : IProgressAttribute
    {
        public float value { get; private set; }

        public float duration { get; private set; } = 1f / (float)power.power;

        public float progress => Math.Clamp(value / duration, 0f, 1f);

        public void Reset() => value = 0f;

        /// <summary>Adds the update's time; true once the cycle is complete.</summary>
        public bool Update(float deltaTime)
        {
            value += deltaTime;
            // In single precision, as the cycle's time is counted.
            duration = 1f / (float)power.power;
            return value >= duration;
        }
    }
}
