namespace Platform.Routines;

/// <summary>Resumes a routine on the first frame the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IRoutineWait
{
    public bool keepWaiting => !predicate();
}
