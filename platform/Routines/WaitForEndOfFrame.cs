namespace Platform.Routines;

/// <summary>Resumes a routine after the current frame has been drawn (so a read-back sees that frame).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}
