/*
 * Drives NetworkMonitor by hand and checks which events it raises and when. The constructor hooks
 * one listener to each event asset, and both append to _raised, so that list is the order in which
 * the events fired. A test creates a monitor, sets the reachability on the fixture and runs frames
 * of 0.25 s. The reachability is set between frames, since the monitor sees it only when it polls.
 */
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Event = Kestrune.Common.Events.Event;
using Reach = Platform.Core.NetworkReachability;

namespace Kestrune.Framework.Tests.Network;

public sealed class NetworkMonitorTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 0.25f);
    readonly List<string> _raised = [];
    readonly Event _available;
    readonly Event _unavailable;

    public NetworkMonitorTests()
    {
        _available = Build.Asset<Event>("Available");
        _unavailable = Build.Asset<Event>("Unavailable");
        _available.onInvoked.AddListener(() => _raised.Add("available"));
        _unavailable.onInvoked.AddListener(() => _raised.Add("unavailable"));
    }

    public void Dispose() => _game.Dispose();

    NetworkMonitor Create(float rate = 2f) =>
        Build.Component<NetworkMonitor>(("_onAvailableEvent", _available), ("_onUnavailableEvent", _unavailable), ("_updateRate", rate));

    [Fact]
    public void TheFirstUpdateComesAFrameAfterEnablingAndAlwaysRaises()
    {
        _game.reachability.reachability = Reach.NotReachable;
        var monitor = Create();
        Assert.Empty(_raised);
        // The source already says NotReachable, but until the first poll the monitor still reports
        // the network as available.
        Assert.True(monitor.isNetworkAvailable);
        _game.RunFrame();
        Assert.Equal(["unavailable"], _raised);
        // Without connectivity nothing more comes until it changes.
        _game.RunFrames(10);
        Assert.Equal(["unavailable"], _raised);
        Assert.False(monitor.isNetworkAvailable);
    }

    [Fact]
    public void EachChangeRaisesOnceAtTheNextPollAndAChangeOfReachableKindRaisesAvailableAgain()
    {
        // Four frames of 0.25 s make up the 1 s rate, so each value set in the loop is polled
        // before the next one replaces it. The first of the five expected entries comes from the
        // frame before the loop.
        var monitor = Create(rate: 1f);
        _game.RunFrame();
        foreach (var next in new[] { Reach.ReachableViaCarrierDataNetwork, Reach.ReachableViaLocalAreaNetwork, Reach.NotReachable, Reach.ReachableViaCarrierDataNetwork })
        {
            _game.reachability.reachability = next;
            _game.RunFrames(4);
        }
        Assert.Equal(["available", "available", "available", "unavailable", "available"], _raised);
        Assert.Equal(Reach.ReachableViaCarrierDataNetwork, monitor.status);
    }

    [Fact]
    public void EnablingAgainReplacesTheSchedule()
    {
        var monitor = Create(rate: 5f);
        _game.RunFrame();
        // At a rate of 5 s the first schedule would not poll again within the frames run here, so
        // "unavailable" has to come from the schedule that enabling starts.
        monitor.enabled = false;
        monitor.enabled = true;
        _game.reachability.reachability = Reach.NotReachable;
        _game.RunFrame();
        _game.RunFrames(10);
        // Polled on the frame after enabling again, then not for 5 s: no earlier schedule polls in between.
        Assert.Equal(["available", "unavailable"], _raised);
    }

    /// <summary>
    /// This one asks the real source instead of the fixture's, so the answer depends on the machine
    /// and only the carrier value can be ruled out.
    /// </summary>
    [Fact]
    public void TheDesktopSourceNeverReportsACarrier() =>
        Assert.NotEqual(Reach.ReachableViaCarrierDataNetwork, NetworkInterfaceReachability.instance.reachability);
}
