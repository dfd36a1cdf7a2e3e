/*
 * Checks that listeners sharing one animator state channel react only to the animator they are
 * bound to. Two animators run the same controller, whose Open state raises one channel on entry
 * and another on exit, and both listeners are bound to the first animator. What they hear goes
 * into one list, so filtering and order are compared together.
 */
using Kestrune.Common.Events;
using Platform.Animation;
using Platform.Core;

namespace Kestrune.Framework.Tests.Events;

public sealed class AnimatorStateEventTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Build.Component names the object after its type, so both doors would be called Animator;
    /// renaming them lets the journal tell them apart.
    /// </summary>
    Animator Door(string name, AnimatorController controller)
    {
        var animator = Build.Component<Animator>(("controller", controller));
        animator.sceneObject.name = name;
        return animator;
    }

    [Fact]
    public void ListenersOnASharedChannelAnswerOnlyTheirOwnAnimator()
    {
        var entered = Build.Asset<AnimatorStateEvent>("Entered");
        var left = Build.Asset<AnimatorStateEvent>("Left");
        var controller = Build.Asset<AnimatorController>("Door", ("states", new List<AnimatorState>
        {
            // A trigger with no channels, to show it stays quiet.
            new() { name = "Closed", behaviours = [new AnimatorStateEventTrigger()] },
            new() { name = "Open", behaviours = [new AnimatorStateEventTrigger { onStateEnter = entered, onStateExit = left }] },
        }));
        var first = Door("First", controller);
        var second = Door("Second", controller);
        var heard = new List<string>();
        foreach (var channel in new[] { entered, left })
        {
            var listener = Build.Component<AnimatorStateEventListener>(("_event", channel), ("_animator", first));
            listener.response.AddListener((a, s) => heard.Add($"{channel.name} {a.name} {s.name}"));
        }

        // The second animator moves before the first each time, so a listener that ignored the
        // sender would put "Second" entries into the list. Returning to Closed also runs the
        // trigger whose channels are null.
        second.Play("Open");
        first.Play("Open");
        second.Play("Closed");
        first.Play("Closed");

        Assert.Equal(["Entered First Open", "Left First Open"], heard);
        Assert.DoesNotContain(_game.log, e => e.level >= LogLevel.Warning);
    }
}
