/*
 * Covers small scene components and the translation helper through their visible effects:
 * positions, animator speed, detail size, label text and log messages. Components are spawned
 * through the scene helper, which sets their fields before they wake, and time passes only when a
 * test runs frames of 0.1 s. Calls that act at once are checked without frames; delayed ones are
 * checked just before and after they fall due.
 */
using System.Numerics;
using Kestrune.IncrementalEngine;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Velmora.UI;
using Velmora.Util;

namespace Velmora.Game.Tests.Presentation;

/// <summary>The small presentation components: grid layout, delayed trigger, animator proxy, level-of-detail bias, advisor text.</summary>
public sealed class PresentationHelperTests : IDisposable
{
    readonly PresentationScene _scene = new();

    public void Dispose()
    {
        // The animator test leaves the engine-wide time scale at 2, which would change the pace of
        // later tests.
        Engine.timeScale = 1f;
        _scene.Dispose();
    }

    /// <summary>
    /// The rows assume the default of three columns, one unit apart, with rows 1 / 0.866 = 1.1547
    /// apart along negative z. Child 4 is at column 4 % 3 = 1 and row 4 / 3 = 1. Child 3 starts the
    /// second row, so an offset z of 2 gives 2 − 1.1547 = 0.8453.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, 0f, 0f, 1f, 0f, -1.1547005f)] // the fifth child: second column of the second row
    [InlineData(0, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2, 0f, 0f, 0f, 2f, 0f, 0f)]
    [InlineData(3, 0.5f, 1f, 2f, 0.5f, 1f, 0.8452995f)] // the offset shifts every child
    public void ChildrenGoOnTheGridByTheirIndex(int child, float ox, float oy, float oz, float x, float y, float z)
    {
        var grid = _scene.Spawn<ObjectGridHelper>(g => g.offset = new Vector3(ox, oy, oz));
        for (int i = 0; i < 6; i++) new SceneObject("Child" + i).SetParent(grid.sceneObject, worldPositionStays: false);

        grid.Layout();

        var position = grid.transform.GetChild(child).localPosition;
        Assert.Equal(x, position.X, 5);
        Assert.Equal(y, position.Y, 5);
        Assert.Equal(z, position.Z, 5);
    }

    [Fact]
    public void AChildAddedLaterIsPlacedAFrameAfterAndNoColumnsIsAnError()
    {
        var grid = _scene.Spawn<ObjectGridHelper>(g => g.columnCount = 2);
        _scene.RunFrames(1);

        var late = new SceneObject("Late");
        // A place off the grid, so the final position can only come from the layout.
        late.transform.localPosition = new Vector3(9, 9, 9);
        for (int i = 0; i < 3; i++) new SceneObject("Child" + i).SetParent(grid.sceneObject, worldPositionStays: false);
        late.SetParent(grid.sceneObject, worldPositionStays: false);
        _scene.RunFrames(1); // the change is seen
        _scene.RunFrames(1); // and laid out a frame later

        // The late child has index 3, which with two columns is column 1 of row 1. Vectors are
        // compared exactly, hence the same float division in the expected value.
        Assert.Equal(new Vector3(1, 0, -1 / 0.86602545f), late.transform.localPosition);

        // Zero columns must be logged as an error and not thrown, since an exception would end the
        // test at this call.
        grid.columnCount = 0;
        grid.Layout();
        Assert.Contains(_scene.Logged(LogLevel.Error), m => m.Contains("at least one column", StringComparison.Ordinal));
    }

    /// <summary>
    /// The delay is in seconds. Each response adds one entry to the list, so its length tells how
    /// often the trigger fired.
    /// </summary>
    TriggerWithDelay Trigger(int delay, List<string> raised)
    {
        var trigger = _scene.Spawn<TriggerWithDelay>(t => t.delay = delay);
        trigger.response.AddListener(() => raised.Add("response"));
        return trigger;
    }

    [Fact]
    public void ATriggerWithoutDelayRespondsWithinTheCall()
    {
        var raised = new List<string>();
        var trigger = Trigger(0, raised);

        trigger.Trigger();

        Assert.Equal(["response"], raised);
        Assert.False(trigger.isPending);
    }

    [Fact]
    public void TriggeringAgainRestartsTheWait()
    {
        var raised = new List<string>();
        var trigger = Trigger(2, raised);
        trigger.Trigger();
        _scene.RunFrames(15); // 1.5 s
        trigger.Trigger();

        // The first wait would have ended at 2 s, the second ends at 3.5 s. Nothing may have fired
        // at 3 s, six more frames reach 3.6 s, and the last 30 show that the replaced wait never
        // adds a second response.
        _scene.RunFrames(15); // 3 s from the first trigger, 1.5 s from the second
        Assert.Empty(raised);
        _scene.RunFrames(6);
        Assert.Equal(["response"], raised);
        _scene.RunFrames(30);
        Assert.Single(raised);
    }

    [Fact]
    public void DestroyingTheTriggerCancelsTheResponse()
    {
        var raised = new List<string>();
        var trigger = Trigger(1, raised);
        trigger.Trigger();

        PlatformObject.Destroy(trigger.sceneObject);
        // Twenty frames are 2 s, twice the delay, so a response that survived the destruction
        // would have shown.
        _scene.RunFrames(20);

        Assert.Empty(raised);
    }

    [Fact]
    public void TheProxysAnimatorFollowsTheEngineTimeScaleWhileEnabled()
    {
        var proxy = _scene.Spawn<AnimatorProxy>(p => p.animator = p.sceneObject.AddComponent<Animator>());
        var animator = proxy.animator!;
        Assert.Equal(1f, animator.speed);

        Engine.timeScale = 50f;
        Assert.Equal(50f, animator.speed);

        // While disabled the proxy keeps the last speed it set. Enabling it must read the current
        // scale at once, as no further change arrives to tell it.
        proxy.enabled = false;
        Engine.timeScale = 2f;
        Assert.Equal(50f, animator.speed);
        proxy.enabled = true;
        Assert.Equal(2f, animator.speed);

        proxy.SetBoolTrue("IsWalking");
        proxy.SetTrigger("Swing");
        Assert.True(animator.GetBool("IsWalking") && animator.IsTriggerSet("Swing"));
        proxy.SetBoolFalse("IsWalking");
        Assert.False(animator.GetBool("IsWalking"));
    }

    [Fact]
    public void ALowBiasHalvesTheDetailSizeAndTurningItOffRestoresIt()
    {
        // The group is already on the object when the setup runs, and the size given before waking
        // is the original that later calls halve or restore.
        var bias = _scene.Spawn<LODLocalBias>(b => b.sceneObject.GetComponent<LODGroup>()!.size = 10f);
        var lod = bias.GetComponent<LODGroup>()!;

        bias.SetLowBiasEnabled(true);
        Assert.Equal(5f, lod.size);
        bias.SetLowBiasEnabled(true);
        Assert.Equal(5f, lod.size); // from the original size, never compounding
        bias.SetLowBiasEnabled(false);
        Assert.Equal(10f, lod.size);
    }

    [Fact]
    public void TheAdvisorPanelWritesItsNewsWhenEnabled()
    {
        var panel = _scene.Spawn<AdvisorPanel>();
        Assert.Contains(_scene.Logged(LogLevel.Error), m => m.Contains("no label", StringComparison.Ordinal));

        var label = new SceneObject("Label").AddComponent<TextLabel>();
        // The label field is private and found by name, so renaming it breaks this test at run
        // time rather than at compile time.
        typeof(AdvisorPanel).GetField("_text", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(panel, label);
        panel.news = "The harvest is in.";
        // Setting the news alone doesn't write the label; switching the panel off and on makes it
        // do so, now that it has one.
        panel.enabled = false;
        panel.enabled = true;

        Assert.Equal("The harvest is in.", label.text);
    }

    [Theory]
    [InlineData("Plain", new object[0], "Plain")]
    [InlineData("{0} of {1}", new object[] { 3, 5 }, "3 of 5")]
    public void TranslateFillsTheKeyAsAFormat(string key, object[] parameters, string expected) =>
        Assert.Equal(expected, Localization.Translate(key, parameters));

    [Fact]
    public void TranslateWithoutAKeyWarnsAndGivesNothing()
    {
        Assert.Null(Localization.Translate(null));
        // The whole message is compared, so the trailing space left by the missing key matters.
        Assert.Contains("No localization for term: ", _scene.Logged(LogLevel.Warning));
    }
}
