using Kestrune.Common.Economy;

namespace Kestrune.Common.Events;

/// <summary>Forwards a chest channel to its response.</summary>
public class ChestRewardEventListener : AbstractEventListener<ChestRewardEvent, ChestReward>
{
}
