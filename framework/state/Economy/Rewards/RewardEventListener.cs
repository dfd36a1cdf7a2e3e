using Kestrune.Common.Events;

namespace Kestrune.Common.Economy;

/// <summary>Forwards a reward channel to its response.</summary>
public class RewardEventListener : AbstractEventListener<RewardEvent, IRewardable>
{
}
