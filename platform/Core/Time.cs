namespace Platform.Core;

/// <summary>
/// Frame time. <see cref="timeScale"/> scales <see cref="deltaTime"/> and <see cref="time"/>; the idle economy keeps
/// its own time scale, so the game leaves this at 1.
/// </summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>
    /// <see cref="deltaTime"/> with the jitter taken out: each frame it moves a fifth of the way toward the frame's
    /// time (the first frame takes it whole), so motion that scales by it doesn't stutter on one slow frame.
    /// </summary>
    public static float smoothDeltaTime { get; private set; }

    const float SmoothingShare = 0.2f;

    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale can't be negative.") : value;
    }

    static float s_timeScale = 1f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0f;
        timeAsDouble = unscaledTimeAsDouble = realtimeSinceStartupAsDouble = 0d;
        frameCount = 0;
        s_timeScale = 1f;
    }

    internal static void BeginFrame(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * s_timeScale;
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * SmoothingShare;
        unscaledTimeAsDouble += unscaledDelta;
        timeAsDouble += deltaTime;
        realtimeSinceStartupAsDouble = realtime;
    }
}
