namespace Kestrune.UI;

public partial class ActionSequence
{
    /// <summary>Where a tutorial action stands; saved as its integer.</summary>
    public enum ActionState
    {
        None = 0,
        Running = 1,
        PendingComplete = 2,
        Complete = 3,
    }
}
