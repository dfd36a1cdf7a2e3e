/*
 * Checks two components that turn a bool into events: one picks between two events, the other
 * passes the negated flag on. Each test calls Evaluate directly, without a channel.
 */
using Kestrune.Common.Events;

namespace Kestrune.Framework.Tests.Events;

public sealed class FlowComponentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, "WhenTrue")]
    [InlineData(false, "WhenFalse")]
    public void ABranchInvokesOnlyTheMatchingEvent(bool value, string invoked)
    {
        var branch = Build.Component<ConditionalBranch>();
        var heard = new List<string>();
        branch.WhenTrue.AddListener(() => heard.Add("WhenTrue"));
        branch.WhenFalse.AddListener(() => heard.Add("WhenFalse"));

        branch.Evaluate(value);

        // Comparing the whole list also proves that the other event stayed silent.
        Assert.Equal([invoked], heard);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnInverterPassesTheFlagOnNegated(bool value, bool passed)
    {
        var inverter = Build.Component<BoolTriggerInverter>();
        var heard = new List<bool>();
        inverter.onInvertedTrigger.AddListener(heard.Add);

        inverter.Evaluate(value);

        // Exactly one entry is expected, so a second call would fail as well as a wrong value.
        Assert.Equal([passed], heard);
    }
}
