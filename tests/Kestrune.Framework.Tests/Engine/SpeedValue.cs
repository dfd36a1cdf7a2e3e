using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>A speed the test can change between slices.</summary>
internal sealed class SpeedValue(float value) : ISpeedAttribute
{
    public float speed { get; set; } = value;
}
