/*
 * Checks that cloning a scene tree gives an independent copy, and that the writer reports a
 * reference it can't express faithfully. The first test reads a scene from JSON, clones one of its
 * roots with ObjectCloner.CloneTree, compares the copy, then changes it to see that the source
 * stays as it was. The second builds objects in code and looks only at the errors from
 * ContentWriter.WriteTemplate.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Serialization;

public sealed class ObjectClonerTests : IDisposable
{
    readonly SceneFixture _game = new();

    public ObjectClonerTests() => ContentTest.AllowTestTypes();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ACopyHasTheSameStateWithInnerReferencesMovedAndOuterOnesShared()
    {
        var errors = new ContentErrors(logEach: false);
        // Outside lies beyond the tree being cloned and Eye within it, so the references on Unit
        // cover both cases.
        var roots = ContentTest.ReadScene("""
            { "objects": [
              { "name": "Outside", "components": [ { "$type": "Platform.Tests.Serialization.Marker" } ] },
              { "name": "Unit", "tag": "Enemy", "layer": 3, "rect": true,
                "transform": { "position": [1, 2, 3], "sizeDelta": [5, 6] },
                "components": [ { "$type": "Platform.Tests.Serialization.Everything", "enabled": false,
                    "buddy": { "$ref": "Outside" }, "marker": { "$ref": "Unit/Eye" }, "buddyTransform": { "$ref": "Unit/Eye" },
                    "history": [ { "hp": 2 } ], "steps": [1, 2], "span": { "max": 4 },
                    "effect": { "$type": "Platform.Tests.Serialization.Burn", "ticks": [9] } } ],
                "children": [ { "name": "Eye", "active": false, "components": [ { "$type": "Platform.Tests.Serialization.Marker", "note": "eye" } ] } ] }
            ] }
            """, errors);
        Assert.Equal(0, errors.count);
        var unit = roots[1];
        var source = unit.GetComponent<Everything>()!;
        // This member is not part of the serialized state, so the copy must show its initial 7 and
        // not the 99 set here.
        source.notSaved = 99;

        var copy = ObjectCloner.CloneTree(unit, out _);

        var e = copy.GetComponent<Everything>()!;
        var eye = copy.Find("Eye")!;
        Assert.Equal(("Unit", "Enemy", 3, false), (copy.name, copy.tag, copy.layer, e.enabled));
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(5, 6)), (copy.transform.localPosition, copy.rectTransform!.sizeDelta));
        Assert.False(eye.activeSelf);
        Assert.Equal("eye", eye.GetComponent<Marker>()!.note);
        // A target outside the cloned tree is shared with the source, while the two references
        // below must lead to the copy's own Eye.
        Assert.Same(roots[0], e.buddy);
        Assert.Same(eye.GetComponent<Marker>(), e.marker);
        Assert.Same(eye.transform, e.buddyTransform);
        Assert.Equal(7, e.notSaved);
        Assert.Equal(4f, e.span.max);

        // Writing through the copy exposes shared data: if a list, a list element or the effect
        // object were the same instance, the source would show 50, or two ticks instead of one.
        e.history[0].hp = 50;
        e.steps[0] = 50;
        ((Burn)e.effect!).ticks.Add(10);
        Assert.Equal((2, 1, 1), (source.history[0].hp, source.steps[0], ((Burn)source.effect!).ticks.Count));
    }

    /// <summary>
    /// References are written as name paths, and both children have the path "Root/Twin". The field
    /// points at the second, which the path can't single out, so the writer must report it.
    /// </summary>
    [Fact]
    public void AReferenceThatWouldReadBackAsAnotherObjectIsReportedOnWrite()
    {
        var root = SceneObject.CreateDormant("Root");
        var first = SceneObject.CreateDormant("Twin");
        var second = SceneObject.CreateDormant("Twin");
        root.AdoptChild(first);
        root.AdoptChild(second);
        root.AddComponent<Everything>().buddy = second;
        var errors = new ContentErrors(logEach: false);

        ContentWriter.WriteTemplate(root, errors);

        Assert.Contains("\"Root/Twin\" would read back as another object", Assert.Single(errors.errors).message);
    }
}
