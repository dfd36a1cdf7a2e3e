namespace Kestrune.Common.Economy;

/// <summary>The chest an objective quest pays out, unlocked by points.</summary>
public class ObjectiveReward(RewardPool rewardPool, ChestReward.State state) : ChestReward(rewardPool, state)
{
    /// <summary>The points reach the unlock cost (amounts alone) and the chest is still closed.</summary>
    public bool IsReached(currency points) => isClosed && points >= unlockCost;
}
