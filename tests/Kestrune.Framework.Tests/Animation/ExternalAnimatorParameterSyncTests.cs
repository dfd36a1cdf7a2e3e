/*
 * Tests that an animator state carrying ExternalAnimatorParameterSync passes one named parameter
 * to the animator its AnimatorDependency points at, both on entering and on leaving the state.
 * Pair builds the two animators and gives the leader its values; a test then moves the leader with
 * Play and reads the follower. The follower gets no controller, so its parameters read as defaults
 * until the sync writes one.
 */
using Kestrune.UI;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Animation;

/// <summary>A leader animator whose "Busy" state carries the sync, and a follower named by its dependency.</summary>
public sealed class ExternalAnimatorParameterSyncTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static AnimatorController Controller(string synced) => new()
    {
        name = "Leader",
        states =
        [
            new AnimatorState { name = "Idle", loop = true },
            new AnimatorState { name = "Busy", loop = true, behaviours = [new ExternalAnimatorParameterSync { parameterName = synced }] },
        ],
        parameters =
        [
            new AnimatorControllerParameter { name = "Speed", type = AnimatorControllerParameterType.Float },
            new AnimatorControllerParameter { name = "Level", type = AnimatorControllerParameterType.Int },
            new AnimatorControllerParameter { name = "Carrying", type = AnimatorControllerParameterType.Bool },
            new AnimatorControllerParameter { name = "Cheer", type = AnimatorControllerParameterType.Trigger },
        ],
    };

    static (Animator leader, Animator follower) Pair(string synced, bool withDependency = true)
    {
        var follower = new SceneObject("Follower").AddComponent<Animator>();
        var rig = new SceneObject("Leader");
        // Kept inactive until the controller and the dependency are in place, so the leader comes
        // alive with both.
        rig.SetActive(false);
        var leader = rig.AddComponent<Animator>();
        leader.controller = Controller(synced);
        if (withDependency) rig.AddComponent<AnimatorDependency>().dependency = follower;
        rig.SetActive(true);
        // All three differ from the defaults 0 and false, so a copied value can be told from an
        // untouched one.
        leader.SetFloat("Speed", 2.5f);
        leader.SetInteger("Level", 7);
        leader.SetBool("Carrying", true);
        return (leader, follower);
    }

    static string Read(Animator follower, string parameter) => parameter switch
    {
        "Speed" => $"{follower.GetFloat("Speed")}",
        "Level" => $"{follower.GetInteger("Level")}",
        "Carrying" => $"{follower.GetBool("Carrying")}",
        _ => $"{follower.IsTriggerSet(parameter)}",
    };

    /// <summary>
    /// Cheer is not set on the leader, yet the follower's must end up set: a trigger is fired on
    /// entry, not copied by value.
    /// </summary>
    [Theory]
    [InlineData("Speed", "2.5")]
    [InlineData("Level", "7")]
    [InlineData("Carrying", "True")]
    [InlineData("Cheer", "True")]
    public void EnteringTheStateCopiesTheParameterByItsKind(string parameter, string copied)
    {
        var (leader, follower) = Pair(parameter);
        Assert.NotEqual(copied, Read(follower, parameter));

        leader.Play("Busy");

        Assert.Equal(copied, Read(follower, parameter));
        // Only the synced parameter goes across.
        foreach (var other in new[] { "Speed", "Level", "Carrying", "Cheer" }.Where(p => p != parameter))
            Assert.Equal(Read(new SceneObject("Fresh").AddComponent<Animator>(), other), Read(follower, other));
    }

    /// <summary>
    /// Entry copies 7; the 9 set while Busy runs reaches the follower only through the copy made on
    /// leaving.
    /// </summary>
    [Fact]
    public void LeavingTheStateCopiesTheValueItLeavesWith()
    {
        var (leader, follower) = Pair("Level");
        leader.Play("Busy");
        leader.SetInteger("Level", 9);

        leader.Play("Idle");

        Assert.Equal(9, follower.GetInteger("Level"));
    }

    [Theory]
    [InlineData("Unknown", true)]
    [InlineData("Speed", false)]
    public void NothingIsCopiedWithoutADependencyOrAKnownParameter(string parameter, bool withDependency)
    {
        var (leader, follower) = Pair(parameter, withDependency);

        leader.Play("Busy");

        Assert.Equal(0f, follower.GetFloat("Speed"));
        // An absent parameter also reads as 0, so the type lookup is what proves nothing was
        // created.
        Assert.False(follower.TryGetParameterType(parameter, out _));
    }
}
