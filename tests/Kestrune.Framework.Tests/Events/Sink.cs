using Kestrune.Common.Events;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Events;

/// <summary>A component whose public methods responses can be wired to; each call is written down.</summary>
public sealed class Sink : Component
{
    [NonSerialized] public List<string> heard = [];

    public void Take(int value) => heard.Add($"Take({value})");
    public void Flag(bool value) => heard.Add($"Flag({value})");
    public void Count(int value) => heard.Add($"Count({value})");
    public void Ping() => heard.Add("Ping()");
    public void Fired(GenericEvent channel) => heard.Add($"Fired({channel.name})");
    public void State(Animator animator, AnimatorStateInfo state) => heard.Add($"State({animator.name}, {state.name})");
}
