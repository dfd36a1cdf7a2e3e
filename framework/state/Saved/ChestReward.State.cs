namespace Kestrune.Common.Economy;

public partial class ChestReward
{
    /// <summary>Where a chest stands; saved as its integer.</summary>
    public enum State
    {
        Closed = 0,
        Unlocked = 1,
        Open = 2,
    }
}
