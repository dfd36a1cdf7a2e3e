namespace Kestrune.Common.Economy;

public partial class RewardEvent
{
    /// <summary>A bare amount array as a reward.</summary>
    public readonly struct RewardWrapper(currency[] rewards) : IRewardable
    {
        public currency[] rewards { get; } = rewards;
    }
}
