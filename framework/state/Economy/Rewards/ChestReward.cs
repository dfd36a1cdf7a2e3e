namespace Kestrune.Common.Economy;

/// <summary>
/// A reward pool behind a lock: closed, unlocked, then open with a draw of the pool. Whoever makes a chest gives
/// its first state and saves it; the chest stores nothing.
/// </summary>
public partial class ChestReward(RewardPool rewardPool, ChestReward.State state)
{
    readonly RewardPool _rewardPool = rewardPool ?? throw new ArgumentNullException(nameof(rewardPool));
    State _state = state;

    public RewardPool pool => _rewardPool;

    public State state => _state;

    public currency unlockCost => _rewardPool.UnlockCost;

    public bool isClosed => _state == State.Closed;

    public bool isUnlocked => _state == State.Unlocked;

    /// <exception cref="InvalidOperationException">The chest is not closed; it stays as it is.</exception>
    public void Unlock()
    {
        Expect(State.Closed);
        _state = State.Unlocked;
    }

    /// <summary>Opens an unlocked chest and returns a fresh draw of its pool.</summary>
    /// <exception cref="InvalidOperationException">The chest is not unlocked, or the draw failed; it stays as it is.</exception>
    public IRewardable Open()
    {
        Expect(State.Unlocked);
        // Drawn first: a pool that cannot be drawn must not swallow the chest.
        var reward = _rewardPool.Draw();
        _state = State.Open;
        return reward;
    }

    void Expect(State expected)
    {
        if (_state != expected)
            throw new InvalidOperationException($"Reward {_rewardPool.DisplayName.localizedString} is in {_state} state");
    }
}
