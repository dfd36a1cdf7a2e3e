namespace Platform.Routines;

/// <summary>Resumes a routine after this many seconds of real time, whatever the time scale. Safe to reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}
