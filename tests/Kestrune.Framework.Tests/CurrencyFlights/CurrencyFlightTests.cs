/*
 * Follows a collected amount from the collect event to the bank: the controller splits it into
 * pieces, queues them per start position and releases them at an interval, and each piece flies to
 * its counter and pays on arrival. The paid list records every payment, while arrivals counts only
 * pieces that reached the counter. The two part ways when a piece is switched off, finds no
 * listener or is still pending at quit. On each of these paths a piece must pay exactly once.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.UI;
using Platform.Core;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>Collected amounts split into pieces that queue per start position, fly to their counter and pay once.</summary>
public sealed class CurrencyFlightTests : IDisposable
{
    readonly FlightWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both counts are needed, because the queue is empty while the last pieces are still in the
    /// air.
    /// </summary>
    void RunUntilSettled() => Assert.True(_w.game.RunUntil(() => _w.controller.queueCount == 0 && _w.controller.flyingCount == 0, 200));

    /// <summary>
    /// For 20, a sixth is 3 after cutting, so five pieces carry 3 and the last one 20 - 15 = 5.
    /// Amounts below six make pieces of one coin, zero makes none, and a negative amount stays
    /// whole in a single piece.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { 3, 3, 3, 3, 3, 5 })]
    [InlineData(4, new[] { 1, 1, 1, 1 })]
    [InlineData(7, new[] { 1, 1, 1, 1, 1, 2 })]
    [InlineData(0, new int[0])]
    [InlineData(-7, new[] { -7 })]
    public void AnAmountSplitsIntoAtMostSixPiecesTheLastCarryingTheRest(int amount, int[] pieces)
    {
        _w.collect.Invoke(_w.Coins(amount), FlightWorld.Collected);
        RunUntilSettled();

        Assert.Equal(pieces.Select(p => $"{p} Coins"), _w.paid);
        Assert.Equal(100 + amount, _w.coins);
        Assert.Equal(pieces.Length, _w.arrivals);
    }

    [Fact]
    public void TheFirstThreeWaitingPiecesStandInARowAndLaterOnesScatterWithinTheSpread()
    {
        _w.controller.AnimateSpread(_w.Coins(20), FlightWorld.Collected);

        // No frame has run yet, so all six pieces are still in the queue.
        var waiting = _w.controller.WaitingAt(FlightWorld.Collected);
        Assert.Equal(6, waiting.Count);
        float[] row = [.. waiting.Take(3).Select(q => q.showcasePosition.X - FlightWorld.Collected.X)];
        Assert.Equal([-20f, 0f, 20f], row);
        Assert.All(waiting.Take(3), q => Assert.Equal(FlightWorld.Collected.Y, q.showcasePosition.Y));
        foreach (var later in waiting.Skip(3))
        {
            // Dividing by the spread of 60 reduces the check to a unit circle; the small excess
            // allows for float rounding.
            var d = (later.showcasePosition - FlightWorld.Collected) / 60f;
            Assert.True(d.X * d.X + d.Y * d.Y <= 1.0001f, $"{later.showcasePosition} is outside the spread");
        }
    }

    [Fact]
    public void BurstsAtOnePositionShareOneQueueWhileOtherPositionsRunBeside()
    {
        var other = new Vector3(700f, 400f, 0f);
        _w.controller.AnimateSpread(_w.Coins(2), FlightWorld.Collected);
        _w.controller.AnimateSpread(_w.Coins(2), FlightWorld.Collected);
        _w.controller.AnimateSpread(_w.Coins(1), other);

        Assert.Equal(2, _w.controller.queueCount);
        Assert.Equal(4, _w.controller.WaitingAt(FlightWorld.Collected).Count);
        // Every piece waits one interval, the first too; one comes out per interval and position.
        int[] out_ = new int[5];
        for (int frame = 0; frame < 5; frame++)
        {
            _w.RunFrames(1);
            out_[frame] = _w.controller.flyingCount;
        }
        // Both positions release a piece in the first frame, which gives 2. The other position is
        // then empty, and the shared queue adds one per frame until all 2 + 2 + 1 pieces fly.
        Assert.Equal([2, 3, 4, 5, 5], out_);
        Assert.Equal(0, _w.controller.queueCount);
    }

    [Fact]
    public void WithNoIntervalEveryPieceStartsAtOnceFromItsStartPosition()
    {
        _w.controller.spawnInterval = 0f;
        _w.controller.AnimateSpread(_w.Coins(3), FlightWorld.Collected);

        Assert.Equal(3, _w.controller.flyingCount);
        Assert.Equal(0, _w.controller.queueCount);
        _w.RunFrames(4);
        Assert.All(_w.Flying(), p => Assert.Equal(FlightWorld.Collected, p.transform.position));
    }

    [Fact]
    public void TheFirstPieceArrivesOnePointSixSecondsAfterTheCollect()
    {
        _w.collect.Invoke(_w.Coins(2), FlightWorld.Collected);
        // Taken right after the collect, so the 1.6 seconds include the first piece's wait in the
        // queue.
        double start = Time.timeAsDouble;

        Assert.True(_w.game.RunUntil(() => _w.arrivals > 0, 40));

        Assert.Equal(1.6, Time.timeAsDouble - start, 3);
        Assert.Equal(["1 Coins"], _w.paid);
        // Two coins make two pieces, and the second left the queue later, so it is still short of
        // the counter.
        var piece = Assert.Single(_w.Flying());
        Assert.NotEqual(FlightWorld.CounterAt, piece.transform.position);
    }

    /// <summary>
    /// The two frame counts catch the piece at different points of its way.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void APieceSwitchedOffOnItsWayPaysOnceWithoutBouncingAndReturnsAtScaleOne(int frames)
    {
        _w.collect.Invoke(_w.Coins(1), FlightWorld.Collected);
        _w.RunFrames(frames);
        var piece = Assert.Single(_w.Flying());

        piece.sceneObject.SetActive(false);
        // The extra frames give a second payment or a late arrival time to show up.
        _w.RunFrames(30);

        Assert.Equal(["1 Coins"], _w.paid);
        Assert.Equal(0, _w.arrivals);
        Assert.False(_w.counter.isBouncing);
        // The pool hands the same object out again, so a scale left over from the broken-off
        // flight would show on the next piece.
        Assert.Equal(Vector3.One, piece.transform.localScale);
        Assert.Equal(1, _w.spawner.pooledCount);
        Assert.False(piece.isRunning);
    }

    /// <summary>
    /// Near a side edge x moves 40 inward and y shifts by 20 with it, so 5, 500 becomes 45, 520.
    /// Near the bottom alone only y moves, by 40. A point with room on all sides stays put, and z
    /// is passed through.
    /// </summary>
    [Theory]
    [InlineData(5f, 500f, 45f, 520f)]
    // The horizontal correction lifts y by r, which already clears the bottom edge.
    [InlineData(5f, 5f, 45f, 25f)]
    [InlineData(500f, 2f, 500f, 42f)]
    [InlineData(500f, 500f, 500f, 500f)]
    public void AShowcaseNearAnEdgeMovesBackOnScreenOncePerAxis(float x, float y, float fitX, float fitY)
    {
        Assert.Equal(new Vector3(fitX, fitY, 3f), _w.controller.FitOnScreen(new Vector3(x, y, 3f)));
        float right = Screen.width - 5f, top = Screen.height - 5f;
        // In the corner the sideways correction already lowers y by 20, which is enough, so the
        // full 40 of the vertical one does not follow. The next case has room at the sides and
        // gets the 40.
        Assert.Equal(new Vector3(right - 40f, top - 20f, 0f), _w.controller.FitOnScreen(new Vector3(right, top, 0f)));
        Assert.Equal(new Vector3(300f, top - 40f, 0f), _w.controller.FitOnScreen(new Vector3(300f, top, 0f)));
    }

    [Fact]
    public void AnAmountNoListenerTakesIsPaidAtOnceWithOneWarningPerType()
    {
        // With no interval nothing waits in the queue, so the payments can be checked without
        // running a frame.
        _w.controller.spawnInterval = 0f;
        _w.collect.Invoke(new currency(20, _w.world.gems), FlightWorld.Collected);
        _w.collect.Invoke(new currency(2, _w.world.gems), FlightWorld.Collected);

        Assert.Equal(25, (double)_w.bank.Get(_w.world.gems));
        // 20 gems make six pieces and 2 make two, each paid on its own, yet the type is warned
        // about only once.
        Assert.Equal(8, _w.paid.Count);
        var warning = Assert.Single(_w.game.Logged(LogLevel.Warning));
        Assert.Contains("Gems", warning.message);
    }

    [Fact]
    public void SwitchingTheControllerOffPaysTheWaitingPiecesAndLaterCollectsThereStillFly()
    {
        _w.collect.Invoke(_w.Coins(20), FlightWorld.Collected);
        // Two of the six pieces leave the queue; the four left behind carry 3, 3, 3 and 5.
        _w.RunFrames(2);
        Assert.Equal(2, _w.controller.flyingCount);

        // Disabling pays the 14 waiting coins at once. The two pieces in the air fly on and bring
        // the other 6, which makes 120.
        _w.controller.enabled = false;

        Assert.Equal(0, _w.controller.queueCount);
        Assert.Equal(["3 Coins", "3 Coins", "3 Coins", "5 Coins"], _w.paid);
        RunUntilSettled();
        Assert.Equal(120, _w.coins);
        Assert.Equal(2, _w.arrivals);

        _w.controller.enabled = true;
        // The start position is the same as before, so this fails if the emptied queue there
        // blocks new pieces.
        _w.collect.Invoke(_w.Coins(1), FlightWorld.Collected);
        RunUntilSettled();
        Assert.Equal(121, _w.coins);
        Assert.Equal(3, _w.arrivals);
    }

    [Fact]
    public void WhenTwoListenersAnswerOnePieceFliesAndTheOtherGoesBackToItsPool()
    {
        // A second spawner for the same currency, so each piece gets two answers.
        var second = _w.AddSpawner("MorePieces", _w.counter, _w.world.coins);

        _w.collect.Invoke(_w.Coins(3), FlightWorld.Collected);
        _w.RunFrames(4);
        // Three pieces, not six: one answer per piece is used.
        Assert.Equal(3, _w.Flying().Length);
        RunUntilSettled();

        Assert.Equal(103, _w.coins);
        Assert.Equal(3, _w.paid.Count);
        Assert.Equal(3, _w.arrivals);
        // Every piece of the second spawner came back unflown.
        Assert.Equal(second.instanceCounter + _w.spawner.instanceCounter, second.pooledCount + _w.spawner.pooledCount);
    }

    [Fact]
    public void AtQuitEveryPendingPieceIsPaidAndLaterCollectsPayAtOnce()
    {
        _w.collect.Invoke(_w.Coins(20), FlightWorld.Collected);
        // None of the pieces has arrived by now, so all 20 coins are still owed when the game
        // quits.
        _w.RunFrames(8);
        Assert.Equal(0, _w.arrivals);

        // Running only up to the frame count already reached takes the host to its quit, where the
        // pending pieces are paid.
        _w.game.host.Run(_w.game.host.framesRun);

        Assert.Equal(120, _w.coins);
        Assert.Equal(6, _w.paid.Count);
        Assert.Equal((0, 0), (_w.controller.queueCount, _w.controller.flyingCount));
        _w.collect.Invoke(_w.Coins(4), FlightWorld.Collected);
        Assert.Equal(124, _w.coins);
        // Further frames would expose a piece launched after the quit, as it would arrive in this
        // time.
        _w.RunFrames(30);
        Assert.Equal(0, _w.arrivals);
    }
}
