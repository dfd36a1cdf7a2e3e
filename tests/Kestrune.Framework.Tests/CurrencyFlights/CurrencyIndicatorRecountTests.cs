using System.Globalization;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>
/// A counter counting again before its last count ended (a bank that changes every frame) restarts its one count in
/// place: the new count must show only its own values, from where the number stood to the new amount, over its full
/// second. (That a recount allocates nothing is shown by the shipped scene's allocation test.)
/// </summary>
public sealed class CurrencyIndicatorRecountTests : IDisposable
{
    readonly FlightWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // first change, frames it counts, second change; the bank starts at 100
    [InlineData(50, 3, 500)]
    [InlineData(500, 4, -300)]
    [InlineData(-60, 2, 200)]
    [InlineData(50, 12, 500)]
    public void ARecountShowsOnlyItsOwnValuesFromWhereTheNumberStood(int first, int frames, int second)
    {
        var shown = new List<string>();
        _w.label.textChanged += label => shown.Add(label.text);
        _w.RunFrames(1);
        _w.bank.Add(_w.Coins(first));
        _w.RunFrames(frames);
        double from = (double)_w.counter.currentValue;
        double to = _w.coins + second;
        shown.Clear();

        _w.bank.Add(_w.Coins(second));
        _w.RunFrames(9);
        Assert.True(_w.counter.animatingIndicator, "the recount ended before its second was up");
        _w.RunFrames(3);

        var values = shown.Select(text => double.Parse(text, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(to, values[^1]);
        Assert.False(_w.counter.animatingIndicator);
        double low = Math.Min(from, to), high = Math.Max(from, to);
        Assert.All(values, value => Assert.InRange(value, low, high));
        // Monotone toward the new amount: nothing of the last count's way to its own target.
        for (int i = 1; i < values.Count; i++) Assert.True(Math.Sign(to - from) * (values[i] - values[i - 1]) >= 0, string.Join(", ", values));
    }
}
