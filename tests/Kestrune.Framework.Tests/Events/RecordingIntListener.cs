using Kestrune.Common.Events;

namespace Kestrune.Framework.Tests.Events;

/// <summary>An int listener whose hooks write into a sink (its own list when none is set), to show their order.</summary>
public sealed class RecordingIntListener : AbstractEventListener<IntEvent, int>
{
    public Sink? sink;

    [NonSerialized] public List<string> heard = [];

    List<string> journal => sink?.heard ?? heard;

    protected override void OnCreate() => journal.Add("OnCreate");

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        journal.Add($"OnListening({listening})");
    }

    protected override void OnEventTriggered(int arg) => journal.Add($"OnEventTriggered({arg})");
}
