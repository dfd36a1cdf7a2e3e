/*
 * Keeps the callbacks that AdManager passes in and runs them only when a test calls an Answer
 * method, so the test decides when and how a request ends.
 */
using Kestrune.Ads;

namespace Kestrune.Services.Tests.Ads;

/// <summary>An advert network that answers only when the test says so, and records what it was asked.</summary>
public sealed class FakeAdNetwork : AdNetworkAdapter
{
    readonly List<Action<bool>> _initializations = [];
    readonly List<(Action loaded, Action failed)> _loads = [];

    public int initializeCalls => _initializations.Count;

    public int loadCalls => _loads.Count;

    public List<bool> tracking { get; } = [];

    /// <summary>
    /// Null until the first show, which lets a test see that no show reached the network; a later
    /// show replaces it.
    /// </summary>
    public IAdShowListener? showListener { get; private set; }

    public Action? reward { get; private set; }

    public override void Initialize(Action<bool> callback) => _initializations.Add(callback);

    public override void SetTrackingEnabled(bool enabled) => tracking.Add(enabled);

    public override void LoadRewardedAd(Action onAdLoaded, Action onAdFailedToLoad) => _loads.Add((onAdLoaded, onAdFailedToLoad));

    public override void ShowRewardedAd(IAdShowListener listener, Action onReward)
    {
        showListener = listener;
        reward = onReward;
    }

    public void AnswerInitialize(bool success = true) => _initializations[^1](success);

    /// <summary>
    /// Answers the newest load and leaves older ones open. Without any load the index throws, which
    /// fails a test that answers too early.
    /// </summary>
    public void AnswerLoad(bool success)
    {
        var (loaded, failed) = _loads[^1];
        (success ? loaded : failed)();
    }
}
