namespace Platform.Routines;

/// <summary>Resumes a routine on the next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame instance = new();
}
