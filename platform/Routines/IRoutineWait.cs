namespace Platform.Routines;

/// <summary>A condition a routine waits on; checked once per frame from the frame after the yield.</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}
