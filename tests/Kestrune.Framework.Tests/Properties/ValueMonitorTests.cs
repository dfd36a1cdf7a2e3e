/*
 * Checks that ValueMonitor.Update does two things at once: it reports whether the new value
 * differs from the held one, and it holds the new value from then on. The cases cover flags,
 * strings with null on either side, and a repeated update.
 */
using Kestrune.Common;

namespace Kestrune.Framework.Tests.Properties;

public sealed class ValueMonitorTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void AFlagMonitorTellsWhetherTheValueChanged(bool held, bool update, bool changed)
    {
        // The implicit conversion sets the starting value, and the cast below reads the held one
        // back.
        ValueMonitor<bool> monitor = held;

        Assert.Equal(changed, monitor.Update(update));
        Assert.Equal(update, (bool)monitor);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(null, "mill", true)]
    [InlineData("mill", null, true)]
    [InlineData("mill", "mill", false)]
    [InlineData("mill", "farm", true)]
    public void AReferenceMonitorUsesTheHeldValuesOwnEquality(string? held, string? update, bool changed)
    {
        // A fresh copy, so equality by value is what is tested, not reference identity.
        var monitor = new ValueMonitor<string?>(held is null ? null : new string(held.AsSpan()));

        Assert.Equal(changed, monitor.Update(update));
        Assert.Equal(update, monitor.value);
    }

    [Fact]
    public void ASecondEqualUpdateReportsNoChange()
    {
        ValueMonitor<bool> monitor = false;

        // Array elements are evaluated left to right: the first call turns false into true and
        // reports a change, the second finds true already held.
        Assert.Equal([true, false], new[] { monitor.Update(true), monitor.Update(true) });
    }
}
