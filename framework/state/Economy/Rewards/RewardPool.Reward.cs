namespace Kestrune.Common.Economy;

public partial class RewardPool
{
    /// <summary>The amounts of one draw.</summary>
    public readonly struct Reward(currency[] rewards) : IRewardable
    {
        public currency[] rewards { get; } = rewards;
    }

    /// <summary>What a slot pays: its count and the candidates it may draw.</summary>
    public readonly struct ItemPreview(int count, IRewardPoolItem[] pool)
    {
        public int count { get; } = count;

        public IRewardPoolItem[] pool { get; } = pool;
    }
}
