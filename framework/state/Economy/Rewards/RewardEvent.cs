using Kestrune.Common.Events;

namespace Kestrune.Common.Economy;

/// <summary>Carries a reward to whoever pays it out.</summary>
public partial class RewardEvent : Event<IRewardable>
{
    /// <summary>Raises the channel with the amounts as one reward; an empty or missing array is no reward and raises nothing.</summary>
    public void Invoke(currency[]? amounts)
    {
        if (amounts is not { Length: > 0 }) return;
        Invoke(new RewardWrapper(amounts));
    }
}
