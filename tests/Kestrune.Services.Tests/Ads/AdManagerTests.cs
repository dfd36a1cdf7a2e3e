/*
 * Runs AdManager against FakeAdNetwork and checks its state, the number of loads it asks for and
 * the order of its events. The constructor turns each manager event into a word in a shared list,
 * and Play turns a script of words into calls on the manager, answers from the network, setting
 * changes and waits. Because the network stays silent until told, a script decides exactly when
 * each request ends. Time for the retries comes from the fixture's manual wall clock, which the
 * wait steps move.
 */
using Kestrune.Ads;
using static Kestrune.Ads.AdManager;

namespace Kestrune.Services.Tests.Ads;

/// <summary>The advert manager's states, retries and setting changes, on a network that answers when told.</summary>
public sealed class AdManagerTests : IDisposable
{
    readonly AdvertFixture _game = new(AdvertFixture.FakeAdapter);
    readonly List<string> _events = [];

    public AdManagerTests()
    {
        var manager = _game.manager;
        manager.onAdLoadBegin += () => _events.Add("begin");
        manager.onAdLoaded += () => _events.Add("loaded");
        manager.onAdFailedToLoad += () => _events.Add("loadfail");
        manager.onAdShown += () => _events.Add("shown");
        manager.onAdFailedToShow += () => _events.Add("showfail");
        manager.onAdClosed += () => _events.Add("closed");
    }

    public void Dispose() => _game.Dispose();

    FakeAdNetwork network => _game.Adapter<FakeAdNetwork>();

    /// <summary>
    /// Runs the steps from left to right; an empty script does nothing. The answers go to the
    /// newest request, so "ok" and "fail" need a load under way, and "opened", "showfail" and
    /// "closed" need an earlier "show".
    /// </summary>
    void Play(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                // Asks and answers in one step, so the manager has already begun its first load
                // when the next step runs.
                case "init": _game.manager.Initialize(); network.AnswerInitialize(); break;
                case "ok": network.AnswerLoad(true); break;
                case "fail": network.AnswerLoad(false); break;
                case "load": _game.manager.LoadRewardedAd(); break;
                case "show": _game.manager.ShowRewardedAd(() => _events.Add("reward")); break;
                case "opened": network.showListener!.OnAdShown(); break;
                case "showfail": network.showListener!.OnAdFailedToShow(); break;
                case "closed": network.showListener!.OnAdClosed(); break;
                case "personal": _game.settings.personalizedAds = true; break;
                // The rest of the word is the number of seconds, read with a point in every
                // culture: "wait9.9" moves the clock by 9.9 s and runs one frame, in which the
                // retry is checked.
                case var wait when wait.StartsWith("wait", StringComparison.Ordinal):
                    _game.Wait(double.Parse(wait[4..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: throw new ArgumentException("unknown step " + step);
            }
        }
    }

    /// <summary>
    /// A failed load is retried 10 s later: 9.9 s still shows one load, 10 s shows two. A load by
    /// hand takes the place of the waiting retry, so "wait5 load ok wait5" stays at two. A changed
    /// setting replaces a loaded advert, but starts nothing while one is loading or shown.
    /// </summary>
    [Theory]
    [InlineData("", AdState.None, 0, "")]
    [InlineData("init", AdState.Loading, 1, "begin")]
    [InlineData("init ok", AdState.Loaded, 1, "begin loaded")]
    [InlineData("init fail", AdState.Failed, 1, "begin loadfail")]
    [InlineData("init fail wait9.9", AdState.Failed, 1, "begin loadfail")]
    [InlineData("init fail wait10", AdState.Loading, 2, "begin loadfail begin")]
    [InlineData("init fail wait10 fail wait10", AdState.Loading, 3, "begin loadfail begin loadfail begin")]
    [InlineData("init fail wait5 load ok wait5", AdState.Loaded, 2, "begin loadfail begin loaded")]
    [InlineData("init ok show opened", AdState.Shown, 1, "begin loaded shown")]
    [InlineData("init ok show opened load personal", AdState.Shown, 1, "begin loaded shown")]
    [InlineData("init ok show opened closed", AdState.Loading, 2, "begin loaded shown closed begin")]
    [InlineData("init ok show opened showfail", AdState.Failed, 1, "begin loaded shown showfail")]
    [InlineData("init ok show showfail wait10", AdState.Loading, 2, "begin loaded showfail begin")]
    [InlineData("init ok personal", AdState.Loading, 2, "begin loaded begin")]
    [InlineData("init personal", AdState.Loading, 1, "begin")]
    public void EachStateIsLeftOnlyTheWaysItMayBe(string script, AdState state, int loads, string events)
    {
        Play(script);

        Assert.Equal(state, _game.manager.adState);
        Assert.Equal(loads, network.loadCalls);
        Assert.Equal(events, string.Join(' ', _events));
    }

    [Fact]
    public void InitializingTwiceBeforeTheAnswerAsksTwiceAndOnceInitializedNotAgain()
    {
        _game.manager.Initialize();
        _game.manager.Initialize();
        network.AnswerInitialize();
        _game.manager.Initialize();

        // The third call comes after the answer and must not reach the network.
        Assert.Equal(2, network.initializeCalls);
        Assert.True(_game.manager.initialized);
    }

    [Fact]
    public void TheTrackingSettingIsPassedOnAtStartAndAtEachChange()
    {
        // The second "ok" answers the load that the setting change began, so the next change meets
        // a loaded advert again.
        Play("init ok personal ok");
        _game.settings.personalizedAds = false;

        Assert.Equal([false, true, false], network.tracking);
    }

    [Fact]
    public void TheRetryWaitsWallClockTimeNotFrames()
    {
        Play("init fail");
        // These 200 frames are 20 s of game time, twice the retry wait, but the wall clock stands
        // still.
        _game.RunFrames(200);

        Assert.Equal(AdState.Failed, _game.manager.adState);
        Assert.True(_game.manager.retryPending);
    }
}
