using Platform.Animation;

namespace Platform.Tests.Animation;

/// <summary>A looping clip's own time is the playback time's remainder by the length, to the bit, however long it ran.</summary>
public sealed class ClipTimeTests
{
    // The remainder as the library computes it, moved into 0..length for negative times.
    static float Wrapped(float time, float length)
    {
        float wrapped = time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    static AnimationClip Looping(float length) => new() { length = length, loop = true };

    public static TheoryData<float, float> Times => new()
    {
        { 0f, 0.45f },
        { -0f, 0.45f },
        { 0.45f, 0.45f },
        { 0.9f, 0.45f },
        { 0.45f * 3f, 0.45f },
        { 0.44999996f, 0.45f },
        { 0.45000002f, 0.45f },
        // Just short of whole turns, where the rounded quotient reaches the next turn.
        { 3.1499999f, 0.45f },
        { 4.0499997f, 0.45f },
        { 1234.5678f, 0.45f },
        { 99_999.99f, 0.45f },
        { 3_599_999.8f, 0.45f },
        // Past the turns the quick path handles and far past it.
        { 3_600_001f, 0.45f },
        { 1e30f, 0.45f },
        { -0.1f, 0.45f },
        { -1234.5678f, 2f },
        { 1e-40f, 0.45f },
        { 7f, 1e-6f },
        { 5f, 2f },
        { 0.3f, 0.1f },
        { float.PositiveInfinity, 1f },
        { float.NaN, 1f },
        { 2f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_looping_clip_time_is_the_remainder_to_the_bit(float time, float length) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(Wrapped(time, length)), BitConverter.SingleToInt32Bits(Looping(length).ClipTime(time)));

    // Frame after frame of an animator's running time, where the float sum lands just beside whole turns.
    [Theory]
    [InlineData(0.45f, 1f / 60f)]
    [InlineData(2f, 0.1f)]
    [InlineData(0.1f, 1f / 30f)]
    [InlineData(1.7f, 0.016666668f * 8f)]
    public void Accumulated_playback_times_wrap_as_the_remainder(float length, float deltaTime)
    {
        var clip = Looping(length);
        float time = 0f;
        for (int frame = 0; frame < 200_000; frame++)
        {
            time += deltaTime;
            float expected = Wrapped(time, length), actual = clip.ClipTime(time);
            if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(actual))
                Assert.Fail($"At {time:R} s of a {length:R} s clip: {actual:R}, expected {expected:R}.");
        }
    }
}
