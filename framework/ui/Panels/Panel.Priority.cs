namespace Kestrune.UI;

public partial class Panel
{
    /// <summary>Where a panel stands in the queue; <see cref="Notify"/> panels never enter it.</summary>
    public enum Priority
    {
        VeryLow = 0,
        Low = 1,
        Default = 2,
        High = 3,
        Max = 4,
        Notify = 5,
    }
}
