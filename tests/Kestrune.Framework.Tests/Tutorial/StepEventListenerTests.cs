/*
 * Drives the step listener components through a real scene rather than calling them directly.
 * xUnit builds a new instance for each test, so the constructor writes two step assets and a
 * scene, loads them and runs one frame, and Dispose tears the game down. The tests then move the
 * shared step assets with Enter and DoNext and compare the order of the callbacks they collected.
 */
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Tutorial;

/// <summary>Step listeners in a scene: one enabled late catches up with its entered step; a composite finishes what is entered.</summary>
public sealed class StepEventListenerTests : IDisposable
{
    readonly GameFixture _game = new();

    public StepEventListenerTests()
    {
        foreach (var step in new[] { "Guide", "Other" })
            _game.WriteContent($"assets/{step}.json", $$"""{ "$type": "Kestrune.UI.StepEvent", "$name": "{{step}}" }""");
        _game.WriteContent("scenes/Steps.scene.json", """
            { "objects": [
              { "name": "Late", "active": false, "components": [ { "$type": "Kestrune.UI.StepEventListener", "_event": { "$asset": "Guide" } } ] },
              { "name": "Both", "components": [ { "$type": "Kestrune.UI.CompositeStepEventListener",
                "_events": [ { "$asset": "Guide" }, { "$asset": "Other" } ] } ] } ] }
            """);
        _game.LoadContent();
        _scene = SceneManager.LoadScene("Steps")!;
        _game.RunFrame();
    }

    readonly Scene _scene;

    /// <summary>
    /// Single makes a missing or doubled root name fail here; Late must be found while it is still
    /// inactive.
    /// </summary>
    SceneObject Root(string name) => _scene.GetRootObjects().Single(o => o.name == name);

    public void Dispose() => _game.Dispose();

    StepEvent Step(string name) => _game.loop.assets.Get<StepEvent>(name);

    [Fact]
    public void AListenerEnabledWhileItsStepIsEnteredHearsTheEnterAtOnce()
    {
        var late = Root("Late");
        var listener = late.GetComponent<StepEventListener>()!;
        var heard = new List<string>();
        listener.events.onStepEnter.AddListener(s => heard.Add("enter " + s.name));
        listener.events.onStepDone.AddListener(s => heard.Add("done " + s.name));
        // Guide is entered while Late is inactive, so turning Late on has to report that enter
        // before DoNext reports the done.
        Step("Guide").Enter();

        late.SetActive(true);
        Step("Guide").DoNext();

        Assert.Equal(["enter Guide", "done Guide"], heard);
    }

    [Fact]
    public void ACompositeHearsEachOfItsStepsAndFinishesOnlyTheEnteredOnes()
    {
        var composite = Root("Both").GetComponent<CompositeStepEventListener>()!;
        var heard = new List<string>();
        composite.onStepEnter.AddListener(s => heard.Add("enter " + s.name));
        composite.onStepDone.AddListener(s => heard.Add("done " + s.name));
        // Only Other is entered when the composite is told to move on; this link makes its finish
        // enter Guide in the middle of that same call.
        Step("Other").Next = Step("Guide");
        Step("Other").Enter();

        composite.DoNext();

        // Other's successor Guide was entered by Other's finish, and Guide comes first in the array: it stays entered.
        Assert.Equal(["enter Other", "done Other", "enter Guide"], heard);
        Assert.True(Step("Guide").isEntered);
    }
}
