namespace Platform.Routines;

/// <summary>Resumes a routine after this many seconds of scaled game time. Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
