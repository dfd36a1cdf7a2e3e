using System.Numerics;

namespace Platform.Noise;

/// <summary>
/// A small pseudo-random generator (SplitMix64) for draws that must repeat from a seed: the same seed gives the same
/// values on every machine and runtime, which System.Random does not promise. Nearby seeds give unrelated streams,
/// because every output passes through a full 64-bit mixer. Nothing allocates.
/// </summary>
/// <remarks>
/// A mutable value type: a copy carries on from the same state, so pass it by <c>ref</c> or keep it in a field.
/// </remarks>
public struct SeededRandom
{
    // 2^64 divided by the golden ratio: an odd step that walks every state once before repeating.
    const ulong GoldenGamma = 0x9E3779B97F4A7C15UL;

    const int FloatBits = 24;

    // 2^24 − 1, so the largest 24-bit draw maps to exactly 1.
    const float LargestFloatDraw = (1 << FloatBits) - 1;

    ulong _state;

    /// <summary>A generator starting from <paramref name="seed"/>; a negative seed is taken as its two's complement.</summary>
    public SeededRandom(long seed) => _state = unchecked((ulong)seed);

    /// <summary>The next 64 well-mixed bits.</summary>
    public ulong NextUInt64()
    {
        ulong z = _state += GoldenGamma;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// A uniform float in [0, 1] with both ends reachable: the top 24 bits of a draw divided by 2^24 − 1, so each
    /// of the 2^24 steps is equally likely and 0 and 1 are steps like any other.
    /// </summary>
    public float NextFloat01Inclusive() => (NextUInt64() >> (64 - FloatBits)) / LargestFloatDraw;

    /// <summary>A uniform integer in [0, <paramref name="count"/>), without the bias of a plain remainder.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is 0 or less.</exception>
    public int NextInt(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        // Multiply-and-shift maps 32 random bits onto the range; the few low products that would make some
        // results one draw likelier than others are drawn again (at most count / 2^32 of the time).
        ulong product = (NextUInt64() >> 32) * (ulong)count;
        uint low = (uint)product;
        if (low < (uint)count)
        {
            uint threshold = (uint)(-count) % (uint)count;
            while (low < threshold)
            {
                product = (NextUInt64() >> 32) * (ulong)count;
                low = (uint)product;
            }
        }
        return (int)(product >> 32);
    }

    /// <summary>
    /// A point uniformly inside the unit sphere (its surface included): points of the enclosing cube are drawn
    /// until one falls inside, about two draws in three the first time.
    /// </summary>
    public Vector3 NextInsideUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(NextFloat01Inclusive() * 2f - 1f, NextFloat01Inclusive() * 2f - 1f, NextFloat01Inclusive() * 2f - 1f);
            if (point.LengthSquared() <= 1f) return point;
        }
    }
}
