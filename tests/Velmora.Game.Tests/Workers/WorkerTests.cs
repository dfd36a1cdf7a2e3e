/*
 * Runs one worker through walking, fainting, recovering, levelling and upgrade checks in a
 * headless scene. Each test spawns its worker from the shared scene field, attaches listeners,
 * then advances frames or calls the worker directly and compares what was recorded. Listeners must
 * be attached before the step they observe, because they only collect events raised afterwards.
 * The first frame matters throughout: a worker has no transporter until it has run.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Workers;

/// <summary>The carrier of a building: its walks' average, and what a faint and a recovery do to it.</summary>
public sealed class WorkerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, including each
    /// InlineData row, gets its own scene, and Dispose ends it.
    /// </summary>
    readonly WorkerScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheFirstWalkIsTheAverageAndLaterOnesMoveItByTwoSevenths()
    {
        // Out 10, back 3, out 0, back 10: each walk's full length is a sample at its start.
        foreach (var length in new[] { 10f, 3f, 0f, 10f }) _scene.lengths.Enqueue(length);
        var worker = _scene.SpawnWorker(stock: 100, withTarget: true);
        var averages = new List<float>();
        // Samples the average at each stop, so averages[i] is the value after walk i + 1. The walk
        // of length 0 must raise the event too, or the count would not reach 4.
        worker.events.onStopped.AddListener(() => averages.Add(worker.averageMovementTime));

        Assert.Equal(float.PositiveInfinity, worker.averageTransportEfficiency); // no walk yet
        _scene.RunUntil(() => averages.Count == 4);

        Assert.Equal(10f, averages[0]);
        Assert.Equal(8f, averages[1], 5);          // 10 + (3 - 10) x 0.2857143
        Assert.Equal(5.7142859f, averages[2], 5);  // a 0 pulls it down ...
        Assert.Equal(6.9387755f, averages[3], 5);  // ... and is no fresh start
        Assert.Equal(10f / (2f * averages[3]), worker.averageTransportEfficiency, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // nowhere to walk to: it stays at home
    public void AWorkerOfAFaintedBuildingHasNoTransporterAndWaitsAtItsTarget(bool withTarget)
    {
        var worker = _scene.SpawnWorker(stock: 100, withTarget, active: false);
        // Records the argument of every cull event; the later check demands exactly one event,
        // with false, over all 20 frames.
        var culls = new List<bool>();
        worker.onCull.AddListener(culls.Add);

        _scene.RunFrames(20);

        Assert.Null(worker.transporter);
        Assert.Equal((withTarget ? _scene.warehouse : _scene.home).position, worker.transform.position);
        Assert.Equal([false], culls);
        Assert.Equal(0d, (double)_scene.bank.Get(_scene.wood)); // nothing carried
    }

    [Fact]
    public void AFaintWithoutATargetKeepsTheWorkerHomeAndRecoveryStartsAFreshTransporterThere()
    {
        var worker = _scene.SpawnWorker(stock: 100, withTarget: false);
        _scene.RunFrames(1);
        // Kept in a local because the faint clears worker.transporter, while the old object is
        // still needed to check its destruction and to compare it with the new one.
        var first = worker.transporter;
        Assert.NotNull(first);
        var walks = new List<string>();
        // Attached after the first frame, so only the faint's move is listed. A null origin prints
        // as "-", which is how the faint's move home appears.
        worker.events.onMoveTo.AddListener((from, to) => walks.Add($"{from?.id.ToString() ?? "-"}>{to?.id}"));

        worker.OnFaint();
        Assert.Equal([$"->{_scene.home.id}"], walks);
        Assert.Null(worker.transporter);
        Assert.True(first!.isDestroyed);

        // No frame runs between this call and the checks, so the new transporter must exist as
        // soon as it returns.
        worker.OnRecover();
        var fresh = worker.transporter;
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.IsType<ResourceTransporter.Lookup>(fresh!.state);
        Assert.Same(_scene.home, fresh.currentTile);
        Assert.Null(fresh.targetTile);
        Assert.Equal(_scene.home.pickupPoint, worker.transform.position);
    }

    [Fact]
    public void RecoveryStartsAtTheTargetsCentreButNotBeforeTheFirstFrame()
    {
        var worker = _scene.SpawnWorker(stock: 0, withTarget: true, active: false);
        worker.OnRecover(); // before its first frame
        Assert.Null(worker.transporter);

        // Spawned inactive, the worker gets no transporter from this frame; it only makes the
        // second OnRecover take effect.
        _scene.RunFrames(1);
        worker.OnRecover();

        Assert.NotNull(worker.transporter);
        Assert.Same(_scene.warehouse, worker.transporter!.currentTile);
        Assert.Equal(_scene.warehouse.position, worker.transform.position);
    }

    [Fact]
    public void TheWorkerLevelsAPrivateCopyAndItsSpeedFollowsLevelAndTimeScale()
    {
        var worker = _scene.SpawnWorker(stock: 0, withTarget: true);
        var speeds = new List<float>();
        var levels = new List<int>();
        worker.events.onSpeedChanged.AddListener(speeds.Add);
        worker.events.onLevelChanged.AddListener(levels.Add);
        _scene.RunFrames(1);

        Assert.NotSame(_scene.config, worker.config);
        Assert.Equal(_scene.config.name, worker.config!.name);
        worker.config.SetLevel(2);
        // The time scale is global, yet the worker must announce its new speed at once, without
        // another frame: 2 x 3 = 6.
        Kestrune.IncrementalEngine.Engine.timeScale = 3f;

        Assert.Equal(1, _scene.config.level);
        Assert.Equal([2], levels);
        Assert.Equal([2f, 2f, 6f], speeds); // first frame, level 2 (same speed), time scale 3
    }

    [Fact]
    public void AnUpgradeIsPayableOnlyWithTheWholePriceAndAShortageIsNotAnnounced()
    {
        var worker = _scene.SpawnWorker(stock: 0, withTarget: true);
        _scene.RunFrames(1);

        _scene.bank.Add(new Kestrune.Common.Economy.currency(9, _scene.wood));
        Assert.False(worker.CanUpgrade());
        // 9 + 1 = 10 wood meets the price exactly, so the limit is inclusive.
        _scene.bank.Add(new Kestrune.Common.Economy.currency(1, _scene.wood));
        Assert.True(worker.CanUpgrade());
        worker.config!.SetLevel(3);
        Assert.False(worker.CanUpgrade()); // at the top level
        Assert.Empty(_scene.notSpent); // checked on every bank change: nobody asked to pay
    }
}
