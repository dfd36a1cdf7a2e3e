/*
 * Checks how scene JSON becomes component fields and how scene objects become JSON again. The
 * constructor prepares a fixture with one loaded asset, "Sunset"; a test then passes JSON text to
 * ContentTest.ReadScene along with a ContentErrors collector, and asserts on both the objects
 * built and the problems collected. One large sample, EverythingJson, feeds the full read test and
 * the write-and-read-back test, while the remaining scene tests use small inline scenes that
 * isolate one rule. Errors are gathered rather than thrown, so a test can demand both an exact
 * report and that the neighbouring data still loaded.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Serialization;

public sealed class FieldSerializerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture already exists when the
    /// constructor writes content into it. xUnit builds a new instance of the class for each test
    /// case, so theory rows don't share a fixture.
    /// </summary>
    readonly SceneFixture _game = new();

    /// <summary>
    /// The order matters: the test types are allowed first, because the asset names one of them in
    /// its "$type", and the file has to be written before LoadContent can pick it up. The zero
    /// count stops a test at once if the asset itself fails to load, instead of leaving a confusing
    /// "$asset" error later.
    /// </summary>
    public FieldSerializerTests()
    {
        ContentTest.AllowTestTypes();
        _game.WriteContent("assets/Sunset.json", """{ "$type": "Platform.Tests.Serialization.Palette", "$name": "Sunset", "primary": "#FF8800" }""");
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The sample leaves some things out on purpose for the assertions to rely on: "direction" has
    /// no y, "stats" has no speed, and each "history" entry gives just one of its two numbers. The
    /// value of "huge" is above the largest signed 64-bit number (about 9.22e18), so it fits only
    /// an unsigned field. The comma after the last key also requires a reader that accepts trailing
    /// commas. The "$ref" paths need the scene built by SceneWith to hold a Root with a child named
    /// Kid.
    /// </summary>
    const string EverythingJson = """
        {
          "$type": "Platform.Tests.Serialization.Everything",
          "flag": true, "small": 200, "count": -42, "big": 9000000000, "huge": 18000000000000000000,
          "ratio": 0.25, "precise": 3.141592653589793, "label": "héllo \"quoted\"",
          "mood": "Angry", "traits": "Brave, Wise",
          "offset": [1, 2], "direction": { "x": 3, "z": 5 }, "weights": [1, 2, 3, 4], "spin": [0, 0.70710677, 0, 0.70710677],
          "tint": "#11223344", "maybe": 5,
          "stats": { "hp": 99, "tags": ["a", "b"] },
          "span": { "min": -1, "max": 1 },
          "steps": [3, 1, 2],
          "history": [ { "hp": 1 }, { "speed": 2.5 } ],
          "effect": { "$type": "Platform.Tests.Serialization.Burn", "seconds": 2, "ticks": [1, 2] },
          "palette": { "$asset": "Sunset" },
          "buddy": { "$ref": "Root/Kid" },
          "buddyTransform": { "$ref": "Root/Kid" },
          "marker": { "$ref": "Root/Kid", "$component": "Platform.Tests.Serialization.Marker" },
          "onCount": { "calls": [ { "target": { "$ref": "Root/Kid", "$component": "Platform.Tests.Serialization.Marker" }, "method": "set_enabled", "argument": false } ] },
          "_secret": 17,
        }
        """;

    /// <summary>
    /// Nothing may be reported for the full sample, and each field must hold the value written or,
    /// where the sample is silent, its default.
    /// </summary>
    [Fact]
    public void ReadsEveryKindOfField()
    {
        var errors = new ContentErrors(logEach: false);
        var root = ContentTest.ReadScene(ContentTest.SceneWith(EverythingJson), errors).Single();
        // Comparing the text with an empty string, rather than a count with zero, makes a failure
        // print the reported errors.
        Assert.Equal("", errors.ToString());

        var e = root.GetComponent<Everything>()!;
        var kid = root.Find("Kid")!;
        Assert.True(e.flag);
        Assert.Equal((byte)200, e.small);
        Assert.Equal(-42, e.count);
        Assert.Equal(9_000_000_000L, e.big);
        Assert.Equal(18_000_000_000_000_000_000UL, e.huge);
        Assert.Equal(0.25f, e.ratio);
        Assert.Equal(Math.PI, e.precise);
        Assert.Equal("héllo \"quoted\"", e.label);
        Assert.Equal(Mood.Angry, e.mood);
        Assert.Equal(Traits.Brave | Traits.Wise, e.traits);
        Assert.Equal(new Vector2(1, 2), e.offset);
        // The missing y stays at 0, so an object with named axes may be partial; the array form is
        // held to its full length by a row of the bad-field theory.
        Assert.Equal(new Vector3(3, 0, 5), e.direction);
        Assert.Equal(new Vector4(1, 2, 3, 4), e.weights);
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), e.spin);
        Assert.Equal(new Color(0x11, 0x22, 0x33, 0x44), e.tint);
        Assert.Equal(5, e.maybe);
        // The sample gives hp alone, so speed 1.5 is the default of the nested value, kept because
        // the object is laid over it.
        Assert.Equal((99, 1.5f), (e.stats.hp, e.stats.speed));
        Assert.Equal(["a", "b"], e.stats.tags);
        Assert.Equal((-1f, 1f), (e.span.min, e.span.max));
        Assert.Equal([3, 1, 2], e.steps);
        // Each list element starts from fresh defaults, not from the element before it: { "hp": 1
        // } gives (1, 1.5), and { "speed": 2.5 } gives (10, 2.5) with hp back at 10.
        Assert.Equal([(1, 1.5f), (10, 2.5f)], e.history.Select(s => (s.hp, s.speed)));
        var burn = Assert.IsType<Burn>(e.effect);
        Assert.Equal(2f, burn.seconds);
        Assert.Equal([1, 2], burn.ticks);
        // Identity is checked, not equality: the field must point at the loaded asset itself, so a
        // reader that built a second Palette would fail here.
        Assert.Same(_game.loop.assets.Get<Palette>("Sunset"), e.palette);
        Assert.Same(kid, e.buddy);
        // This field has the same "$ref" text as buddy, yet yields the transform, so the type of
        // the field decides what a path to an object turns into.
        Assert.Same(kid.transform, e.buddyTransform);
        Assert.Same(kid.GetComponent<Marker>(), e.marker);
        Assert.Equal(1, e.onCount.persistentCallCount);
        Assert.Equal(17, e.secret);
        // Neither member has a key in the sample, so these are the values the component was made
        // with.
        Assert.Equal((7, 3), (e.notSaved, e.fixedValue));
    }

    /// <summary>
    /// A round trip: read, change, write, read again, write again. The edits move state away from
    /// what the sample gave, so a value the writer drops shows up as a difference in the copy.
    /// </summary>
    [Fact]
    public void WrittenContentReadsBackTheSame()
    {
        var errors = new ContentErrors(logEach: false);
        var roots = ContentTest.ReadScene(ContentTest.SceneWith(EverythingJson), errors);
        roots[0].tag = "Player";
        roots[0].layer = 5;
        roots[0].transform.localPosition = new Vector3(1, 2, 3);
        roots[0].transform.localRotation = Rotations.Euler(10, 20, 30);
        roots[0].transform.localScale = new Vector3(2, 2, 2);
        roots[0].Find("Kid")!.SetActiveSelfDormant(false);
        var everything = roots[0].GetComponent<Everything>()!;
        everything.SetEnabledDormant(false);
        // JSON has no number literal for NaN, so the writer needs another form that the reader
        // also understands. The next line sets the enum by number, and that number must survive as
        // well.
        everything.ratio = float.NaN;
        everything.mood = (Mood)9;
        // The sample held a Burn here; putting a Heal in its place proves that the written "$type"
        // follows the object now in the field.
        everything.effect = new Heal { amount = 4 };
        // The panel becomes a second root with a rect transform. Its anchorMin is not set here, so
        // the (0.5, 0.5) checked on the copy is the default coming back.
        var panel = SceneObject.CreateDormant("Panel", rect: true);
        panel.rectTransform!.anchorMax = new Vector2(1, 1);
        panel.rectTransform.sizeDelta = new Vector2(0, 40);
        roots.Add(panel);

        // One collector goes through the reads and the first write, so the empty check after the
        // second read covers all of them.
        var written = ContentWriter.WriteScene(roots, errors);
        var again = ContentTest.ReadScene(written, errors);
        Assert.Equal("", errors.ToString());
        // Equal text from the second write catches lost or altered values that the individual
        // assertions below don't name.
        Assert.Equal(written, ContentWriter.WriteScene(again, errors));

        var copy = again[0].GetComponent<Everything>()!;
        var kid = again[0].Find("Kid")!;
        Assert.Equal(("Player", 5, false), (again[0].tag, again[0].layer, copy.enabled));
        Assert.False(kid.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), again[0].transform.localPosition);
        Assert.Equal(roots[0].transform.localRotation, again[0].transform.localRotation);
        Assert.True(float.IsNaN(copy.ratio));
        Assert.Equal((Mood)9, copy.mood);
        var panelCopy = again[1].rectTransform!;
        Assert.Equal((new Vector2(1, 1), new Vector2(0, 40), new Vector2(0.5f, 0.5f)), (panelCopy.anchorMax, panelCopy.sizeDelta, panelCopy.anchorMin));
        Assert.Equal(4, Assert.IsType<Heal>(copy.effect).amount);
        // The expected objects come from the second scene, so the references must have been
        // resolved again there and not left on the first scene's objects.
        Assert.Same(kid.GetComponent<Marker>(), copy.marker);
        Assert.Same(kid.transform, copy.buddyTransform);
        Assert.Same(kid.GetComponent<Marker>(), copy.onCount.persistentCalls[0].target);
        // The round trip would accept any form the reader understands; these checks fix the
        // written form itself, with colours as hex text and flags as names.
        Assert.Contains("\"#11223344\"", written);
        Assert.Contains("\"Brave, Wise\"", written);
        // Line endings are normalised first, so the check for multi-line output holds whether the
        // writer uses CRLF or LF.
        Assert.Contains("{\n", written.Replace("\r\n", "\n"));
    }

    /// <summary>
    /// Keys that are absent leave the component's defaults alone, at the top level and inside
    /// nested values: "stats" with only speed 4 gives (10, 4), and "direction" with only y gives
    /// (0, 2, 0).
    /// </summary>
    [Fact]
    public void ReadingOverlaysOnlyTheKeysGiven()
    {
        var errors = new ContentErrors(logEach: false);
        var root = ContentTest.ReadScene(ContentTest.SceneWith("""
            { "$type": "Platform.Tests.Serialization.Everything", "count": 3, "stats": { "speed": 4 }, "direction": { "y": 2 } }
            """), errors).Single();

        var e = root.GetComponent<Everything>()!;
        Assert.Equal(0, errors.count);
        Assert.Equal(3, e.count);
        Assert.Equal("default", e.label);
        Assert.Equal(Color.white, e.tint);
        // The default is the identity rotation; an all-zero quaternion, which is what an unset
        // struct would hold, would not compare equal.
        Assert.Equal(Quaternion.Identity, e.spin);
        Assert.Equal((10, 4f), (e.stats.hp, e.stats.speed));
        Assert.Equal(new Vector3(0, 2, 0), e.direction);
    }

    /// <summary>
    /// Each row holds raw JSON for one faulty member, the tail of the path expected in the error,
    /// and a piece of the message. The rows cover wrong kinds, numbers that don't fit (300 in a
    /// byte), unknown names, refused or unsuitable "$type" values, and references that find nothing
    /// or are malformed. A fault inside a nested value must be located there: the second "history"
    /// entry gives "/history/1/mana", not "/history".
    /// </summary>
    [Theory]
    [InlineData("\"count\": \"abc\"", "/count", "cannot read \"abc\" as Int32")]
    [InlineData("\"count\": 2.5", "/count", "cannot read 2.5 as Int32")]
    [InlineData("\"small\": 300", "/small", "cannot read 300 as Byte")]
    [InlineData("\"cuont\": 3", "/cuont", "unknown field \"cuont\" on Platform.Tests.Serialization.Everything")]
    [InlineData("\"notSaved\": 3", "/notSaved", "unknown field \"notSaved\"")]
    [InlineData("\"mood\": \"Sideways\"", "/mood", "cannot read \"Sideways\" as Mood")]
    [InlineData("\"tint\": \"#12\"", "/tint", "as a colour")]
    [InlineData("\"direction\": [1, 2]", "/direction", "takes 3 numbers, not 2")]
    [InlineData("\"stats\": { \"hp\": true }", "/stats/hp", "cannot read true as Int32")]
    [InlineData("\"history\": [ { \"hp\": 1 }, { \"mana\": 1 } ]", "/history/1/mana", "unknown field \"mana\" on Platform.Tests.Serialization.Stats")]
    [InlineData("\"effect\": { \"amount\": 1 }", "/effect", "needs \"$type\"")]
    [InlineData("\"effect\": { \"$type\": \"System.IO.FileInfo\" }", "/effect/$type", "type \"System.IO.FileInfo\" is not allowed")]
    [InlineData("\"effect\": { \"$type\": \"Platform.Tests.Serialization.Stats\" }", "/effect/$type", "Stats is not a Platform.Tests.Serialization.IEffect")]
    [InlineData("\"buddy\": { \"$ref\": \"Root/Nobody\" }", "/buddy", "no object at \"Root/Nobody\"")]
    [InlineData("\"marker\": { \"$ref\": \"Root\" }", "/marker", "object \"Root\" has no component of type Platform.Tests.Serialization.Marker")]
    [InlineData("\"palette\": { \"$asset\": \"Dawn\" }", "/palette", "no asset \"Dawn\" of type Platform.Tests.Serialization.Palette")]
    [InlineData("\"palette\": { \"$asset\": \"Sunset\", \"$component\": \"X\" }", "/palette", "\"$component\" goes with")]
    [InlineData("\"palette\": \"Sunset\"", "/palette", "expected a reference")]
    public void ABadFieldIsReportedWithItsPathAndTheRestLoads(string badField, string pathTail, string message)
    {
        var errors = new ContentErrors(logEach: false);
        // With the $$ prefix, doubled braces mark the insertion and single ones stay literal JSON.
        // The faulty member sits between two good ones, so label shows that earlier data was kept
        // and ratio that reading went on afterwards.
        var root = ContentTest.ReadScene(ContentTest.SceneWith($$"""
            { "$type": "Platform.Tests.Serialization.Everything", "label": "before", {{badField}}, "ratio": 0.5 }
            """), errors).Single();

        // Assert.Single also fails on a second error, so one fault must not set off follow-up
        // reports.
        var error = Assert.Single(errors.errors);
        Assert.Equal(ContentTest.SceneFile, error.file);
        Assert.Equal("/objects/0/components/0" + pathTail, error.jsonPath);
        Assert.Contains(message, error.message);
        var e = root.GetComponent<Everything>()!;
        Assert.Equal(("before", 0.5f), (e.label, e.ratio));
    }

    /// <summary>
    /// The rows separate two refusals: a type that may not be named at all, and one that may be
    /// named but is not a component. The bare name "Timer" belongs to the first group, since
    /// content has to give the full name.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo", "is not allowed")]
    [InlineData("Platform.Tests.Serialization.PlainThing", "is not allowed")]
    [InlineData("Platform.Tests.Serialization.Stats", "is not a component")]
    [InlineData("Timer", "is not allowed")]
    public void AComponentOfARefusedTypeIsSkipped(string typeName, string message)
    {
        var errors = new ContentErrors(logEach: false);
        var root = ContentTest.ReadScene(ContentTest.SceneWith($$"""
            { "$type": "{{typeName}}", "name": "x" },
            { "$type": "Platform.Tests.Serialization.Clocks.Timer", "seconds": 4 }
            """), errors).Single();

        var error = Assert.Single(errors.errors);
        Assert.Equal((ContentTest.SceneFile, "/objects/0/components/0"), (error.file, error.jsonPath));
        Assert.Contains(typeName, error.message);
        Assert.Contains(message, error.message);
        // The refused entry leaves no component behind, and the one listed after it still loads
        // with its data.
        Assert.Equal(4f, Assert.IsType<Clocks.Timer>(Assert.Single(root.components)).seconds);
    }

    /// <summary>
    /// Two allowed types are called Timer, so the short name resolves to null rather than to either
    /// of them. System.String gives null too: being a real type with a full name is not enough.
    /// </summary>
    [Fact]
    public void TypesWithTheSameShortNameResolveByFullName()
    {
        Assert.Equal(typeof(Clocks.Timer), TypeRegistry.Resolve("Platform.Tests.Serialization.Clocks.Timer"));
        Assert.Equal(typeof(Alarms.Timer), TypeRegistry.Resolve("Platform.Tests.Serialization.Alarms.Timer"));
        Assert.Null(TypeRegistry.Resolve("Timer"));
        Assert.Null(TypeRegistry.Resolve("System.String"));
    }

    /// <summary>
    /// Covers the keys of an object itself, with two deliberate faults that must be reported
    /// without stopping the rest. The first child has no name and gets "SceneObject".
    /// </summary>
    [Fact]
    public void ObjectKeysBuildTheTreeAndRectTransforms()
    {
        var errors = new ContentErrors(logEach: false);
        var root = ContentTest.ReadScene("""
            { "objects": [ {
                "name": "Panel", "tag": "Hud", "layer": 5, "rect": true,
                "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                               "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": { "x": 0 }, "sizeDelta": [10, 20] },
                "children": [ { "active": false }, { "name": "Label", "transform": { "anchorMin": [0, 0] } } ],
                "colour": "red"
            } ] }
            """, errors).Single();

        Assert.Equal(("Panel", "Hud", 5), (root.name, root.tag, root.layer));
        var rect = Assert.IsType<RectTransform>(root.transform);
        Assert.Equal(new Vector3(1, 2, 3), rect.localPosition);
        // The angle is compared to three decimal places, so float rounding in the conversion
        // between angles and rotation doesn't fail the test.
        Assert.Equal(90f, rect.localEulerAngles.Y, 3);
        // The pivot gives only x, so y keeps its 0.5.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(10, 20)), (rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta));
        Assert.Equal(["SceneObject", "Label"], root.children.Select(c => c.name));
        Assert.False(root.children[0].activeSelf);
        // Assert.Collection checks number and order: the child's error comes before the one for
        // "colour". The Label child lacks "rect": true, so it has no anchors to set, even though
        // its parent is a rect object.
        Assert.Collection(errors.errors,
            e => Assert.Equal(("/objects/0/children/1/transform/anchorMin", true), (e.jsonPath, e.message.Contains("belongs to a rect object"))),
            e => Assert.Equal(("/objects/0/colour", "unknown key \"colour\" on an object"), (e.jsonPath, e.message)));
    }

    /// <summary>
    /// NeedsMarker brings a Marker with it when added. The first Marker listed must fill that one,
    /// and the second must create another, so the result is two markers, not three.
    /// </summary>
    [Fact]
    public void AListedComponentFillsTheOneItsRequirementAdded()
    {
        var errors = new ContentErrors(logEach: false);
        var root = ContentTest.ReadScene("""
            { "objects": [ { "name": "A", "components": [
                { "$type": "Platform.Tests.Serialization.NeedsMarker", "level": 2 },
                { "$type": "Platform.Tests.Serialization.Marker", "note": "filled", "enabled": false },
                { "$type": "Platform.Tests.Serialization.Marker", "note": "second" }
            ] } ] }
            """, errors).Single();

        Assert.Equal(0, errors.count);
        var markers = root.GetComponents<Marker>();
        Assert.Equal(["filled", "second"], markers.Select(m => m.note));
        Assert.False(markers[0].enabled);
        Assert.Equal(2, root.GetComponent<NeedsMarker>()!.level);
    }
}
