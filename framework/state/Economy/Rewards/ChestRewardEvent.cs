using Kestrune.Common.Economy;

namespace Kestrune.Common.Events;

/// <summary>Carries a chest to the screen that shows or opens it.</summary>
public class ChestRewardEvent : Event<ChestReward>
{
}
