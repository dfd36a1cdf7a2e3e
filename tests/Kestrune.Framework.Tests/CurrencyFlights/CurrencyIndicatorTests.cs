/*
 * Drives the coin counter through bank changes and piece arrivals and reads the label it writes.
 * The shared world advances in 0.1 s frames, so a count of one second is over after about ten.
 * Counting follows the bank while bouncing follows arrivals, and the tests overlap the two to show
 * that neither cuts the other short. The last test leaves the frames out and checks the formatter
 * hook right after a counter is built.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>The coin counter counts to the bank's amount and bounces on arrivals, the two apart.</summary>
public sealed class CurrencyIndicatorTests : IDisposable
{
    readonly FlightWorld _w = new();

    public void Dispose() => _w.Dispose();

    string shown => _w.label.text;

    [Fact]
    public void ABankChangeCountsUpToTheNewAmountOverASecond()
    {
        // One frame lets the counter show the opening 100 before the bank changes.
        _w.RunFrames(1);
        Assert.Equal("100", shown);

        _w.bank.Add(_w.Coins(50));
        _w.RunFrames(3);
        Assert.True(_w.counter.animatingIndicator);
        // After 0.3 s the number must be strictly between 100 and 150; eight more frames bring the
        // total to 1.1 s, past the end of the count.
        Assert.InRange(double.Parse(shown), 101, 149);
        _w.RunFrames(8);

        Assert.Equal("150", shown);
        Assert.False(_w.counter.animatingIndicator);
    }

    [Fact]
    public void AnArrivalMidCountBouncesAndTheCountStillEndsOnTheBanksAmount()
    {
        _w.bank.Add(_w.Coins(50));
        _w.RunFrames(3);

        // The arrival is reported by hand, without a flying piece, so the bank stays at 150 while
        // the counter bounces.
        _w.counter.OnTargetReached();
        Assert.True(_w.counter.isBouncing);
        Assert.True(_w.counter.animatingIndicator);
        _w.RunFrames(12);

        Assert.Equal("150", shown);
        Assert.False(_w.counter.isBouncing);
        Assert.Equal(Vector3.One, _w.counter.transform.localScale);
    }

    [Fact]
    public void ACreditedArrivalBouncesTheCounterWhileItCountsUp()
    {
        // Here a real piece flies from the collect point, and the coin is credited when it lands:
        // 100 becomes 101.
        _w.collect.Invoke(_w.Coins(1), FlightWorld.Collected);
        Assert.True(_w.game.RunUntil(() => _w.arrivals > 0, 40));

        // The piece's payment changed the bank in the same frame, after the arrival.
        Assert.Equal(101, _w.coins);
        Assert.True(_w.counter.isBouncing);
        Assert.True(_w.counter.animatingIndicator);
        _w.RunFrames(1);
        Assert.True(_w.counter.transform.localScale.X > 1.1f);
        _w.RunFrames(12);
        Assert.Equal("101", shown);
    }

    [Fact]
    public void ACounterSwitchedOffMidCountShowsTheBanksAmountWhenBack()
    {
        _w.bank.Add(_w.Coins(50));
        _w.RunFrames(2);
        _w.counter.OnTargetReached();

        // Switching off ends both animations at once and puts the scale back, so no half-finished
        // bounce is left on the transform.
        _w.counter.enabled = false;
        Assert.False(_w.counter.isBouncing);
        Assert.False(_w.counter.animatingIndicator);
        Assert.Equal(Vector3.One, _w.counter.transform.localScale);
        // This change happens while the counter is off. Switching it on must show 100 + 50 + 7
        // directly, without a frame in between.
        _w.bank.Add(_w.Coins(7));
        _w.counter.enabled = true;

        Assert.Equal("157", shown);
    }

    /// <summary>
    /// A null from the formatter means no text of its own, and the counter falls back to the plain
    /// number.
    /// </summary>
    [Theory]
    [InlineData("#", "#100")]
    [InlineData(null, "100")]
    public void AFormatterWritesTheNumberUnlessItGivesNoText(string? prefix, string expected)
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        var formatter = new SceneObject("Formatter").AddComponent<PrefixFormatter>();
        formatter.prefix = prefix;
        Build.Component<CurrencyIndicator>(("_bank", _w.bank), ("_currencyType", _w.world.coins), ("_text", label), ("_formatterImpl", formatter));

        Assert.Equal(expected, label.text);
    }

    /// <summary>
    /// Returns null when it has no prefix, which lets one class serve both cases of the theory.
    /// </summary>
    public sealed class PrefixFormatter : Component, CurrencyIndicator.IFormatter
    {
        public string? prefix;

        public string? Format(currency value) => prefix is null ? null : prefix + value.ToString();
    }
}
