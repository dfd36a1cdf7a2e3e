namespace Kestrune.UI;

public partial class StepEvent
{
    /// <summary>Where a tutorial step stands. Done lasts only while the step tells its listeners it is done.</summary>
    public enum StepState
    {
        None = 0,
        Entered = 1,
        Done = 2,
    }
}
