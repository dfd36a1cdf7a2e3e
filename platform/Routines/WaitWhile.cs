namespace Platform.Routines;

/// <summary>Resumes a routine on the first frame the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IRoutineWait
{
    public bool keepWaiting => predicate();
}
