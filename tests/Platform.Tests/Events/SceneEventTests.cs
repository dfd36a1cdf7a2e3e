/*
 * Checks SceneEvent from scene JSON to raised call. Read builds a scene in which a Switchboard's
 * events hold persistent calls, written by Call, that target a Listener on a child object; Invoke
 * then runs those calls first and the listeners added in code after them. Problems in the JSON are
 * collected in ContentErrors with a path to the faulty call, while exceptions thrown during Invoke
 * go to the fixture's log and don't stop the remaining calls. Results are read from the Listener's
 * heard and total.
 */
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;
using Platform.Tests.Serialization;

namespace Platform.Tests.Events;

public sealed class SceneEventTests : IDisposable
{
    /// <summary>
    /// The path has to match the object names that Read puts in its scene, "Root" and its child
    /// "Kid".
    /// </summary>
    const string ListenerRef = """{ "$ref": "Root/Kid", "$component": "Platform.Tests.Events.Listener" }""";

    readonly SceneFixture _game = new();

    public SceneEventTests() => ContentTest.AllowTestTypes();

    public void Dispose() => _game.Dispose();

    /// <summary>A Switchboard whose event fields are given as JSON, with a Listener on the child "Kid".</summary>
    (Switchboard board, Listener listener) Read(string events, ContentErrors errors)
    {
        // In a $$ raw string single braces are plain JSON and double braces insert a value. The
        // events text becomes members of the first component, which is why error paths begin with
        // /objects/0/components/0.
        var root = ContentTest.ReadScene($$"""
            { "objects": [ { "name": "Root",
                "components": [ { "$type": "Platform.Tests.Events.Switchboard", {{events}} } ],
                "children": [ { "name": "Kid", "components": [ { "$type": "Platform.Tests.Events.Listener" } ] } ] } ] }
            """, errors).Single();
        return (root.GetComponent<Switchboard>()!, root.Find("Kid")!.GetComponent<Listener>()!);
    }

    /// <summary>
    /// The argument is raw JSON, so a string brings its own quotes: Call("Take", "5") ends in
    /// "argument": 5. Null leaves the key out, and the call then passes the event's own arguments
    /// or none.
    /// </summary>
    static string Call(string method, string? argument = null) =>
        $$"""{ "target": {{ListenerRef}}, "method": "{{method}}"{{(argument is null ? "" : ", \"argument\": " + argument)}} }""";

    [Fact]
    public void PersistentCallsPassTheirConstantOrTheEventsArgumentsInOrder()
    {
        var errors = new ContentErrors(logEach: false);
        var (board, listener) = Read($$"""
            "onValue": { "calls": [
                {{Call("Take")}}, {{Call("Ping")}}, {{Call("Take", "5")}}, {{Call("Count", "9000000000")}},
                {{Call("Scale", "2")}}, {{Call("Scale", "2.5")}}, {{Call("Precise", "1e-3")}},
                {{Call("Say", "\"hi\"")}}, {{Call("Toggle", "true")}}, {{Call("Point", "{ \"$ref\": \"Root\" }")}},
                {{Call("Boom")}}, {{Call("Take", "-1")}}
            ] },
            "onPair": [ {{Call("Pair")}} ]
            """, errors);
        Assert.Equal("", errors.ToString());

        // The 7 reaches just the first Take. Ping takes nothing, and the other calls carry
        // constants, with whole numbers widened where needed: 2 becomes a float for Scale.
        board.onValue.Invoke(7);
        board.onPair.Invoke("x", 2);

        Assert.Equal(
            ["Take(7)", "Ping()", "Take(5)", "Count(9000000000)", "Scale(2)", "Scale(2.5)", "Precise(0.001)", "Say(hi)", "Toggle(True)", "Point(Root)", "Take(-1)", "Pair(x, 2)"],
            listener.heard);
        // Boom's exception is logged under the name of the target's object, and Take(-1), which
        // comes after it, has still run.
        var failure = Assert.Single(_game.log.At(LogLevel.Exception));
        Assert.Equal(("boom", "Kid"), (failure.message, failure.contextName));
    }

    /// <summary>
    /// The constant's JSON form decides the type looked for: 5 is an int, 1.5 a float, and
    /// 3000000000 a long because it exceeds 2147483647; a long is not narrowed to fit Take(int).
    /// Without a constant, both the event's argument types and an empty list are tried, so the
    /// message names two signatures.
    /// </summary>
    [Theory]
    [InlineData("Say", "5", "no method Say(int) on Platform.Tests.Events.Listener")]
    [InlineData("Take", "\"five\"", "no method Take(string) on Platform.Tests.Events.Listener")]
    [InlineData("Toggle", "1.5", "no method Toggle(float)")]
    [InlineData("Take", "{ \"$ref\": \"Root\" }", "no method Take(SceneObject)")]
    [InlineData("Take", "3000000000", "no method Take(long)")]
    [InlineData("Pair", null, "no method Pair(int) or Pair() on Platform.Tests.Events.Listener")]
    [InlineData("Missing", null, "no method Missing(int) or Missing()")]
    public void ACallMatchingNoMethodIsReportedAndTheOthersStillRun(string method, string? argument, string message)
    {
        var errors = new ContentErrors(logEach: false);
        var (board, listener) = Read($$""" "onValue": { "calls": [ {{Call(method, argument)}}, {{Call("Take")}} ] } """, errors);

        var error = Assert.Single(errors.errors);
        Assert.Equal((ContentTest.SceneFile, "/objects/0/components/0/onValue/calls/0"), (error.file, error.jsonPath));
        // Some rows give just the start of the message, hence the prefix check.
        Assert.StartsWith(message, error.message);
        board.onValue.Invoke(1);
        Assert.Equal(["Take(1)"], listener.heard);
    }

    /// <summary>
    /// The path tail names the key at fault, and is empty when a key is missing and the call itself
    /// is to blame.
    /// </summary>
    [Theory]
    [InlineData("""{ "method": "Take" }""", "", "the call needs a \"target\"")]
    [InlineData("""{ "target": { "$ref": "Root/Nobody" }, "method": "Take" }""", "/target", "no object at \"Root/Nobody\"")]
    [InlineData("""{ "target": { "$ref": "Root" }, "method": "Take", "arg": 1 }""", "/arg", "unknown key \"arg\" in a call")]
    [InlineData("""{ "target": { "$ref": "Root" }, "method": 4 }""", "/method", "\"method\" takes a method name")]
    public void AMalformedCallIsReportedWithItsPath(string call, string pathTail, string message)
    {
        var errors = new ContentErrors(logEach: false);
        var (board, _) = Read($$""" "onValue": { "calls": [ {{call}} ] } """, errors);

        var error = Assert.Single(errors.errors);
        Assert.Equal("/objects/0/components/0/onValue/calls/0" + pathTail, error.jsonPath);
        Assert.Contains(message, error.message);
        // A malformed call is dropped, not kept as an entry that does nothing.
        Assert.Equal(0, board.onValue.persistentCallCount);
    }

    [Fact]
    public void ACallWhoseTargetWasDestroyedIsSkipped()
    {
        var errors = new ContentErrors(logEach: false);
        // An event may also be a bare array of calls, without the "calls" object.
        var (board, listener) = Read($$""" "onValue": [ {{Call("Take")}} ] """, errors);
        _game.Activate(board.sceneObject);

        PlatformObject.Destroy(listener);
        board.onValue.Invoke(3);

        Assert.Empty(listener.heard);
        Assert.Empty(_game.log.At(LogLevel.Exception));
    }

    [Fact]
    public void ListenersRunAfterPersistentCallsInTheOrderAdded()
    {
        var errors = new ContentErrors(logEach: false);
        var (board, listener) = Read($$""" "onValue": [ {{Call("Take")}} ] """, errors);
        var onValue = board.onValue;
        Action<int> late = v => listener.heard.Add($"late({v})");
        Action<int> first = v => listener.heard.Add($"first({v})");
        onValue.AddListener(first);
        onValue.AddListener(_ => throw new InvalidOperationException("listener failed"));
        onValue.AddListener(v =>
        {
            listener.heard.Add($"adder({v})");
            // In the first Invoke the count is 3, so late is added while the event is being
            // raised; it is not heard until the second Invoke. By then the count is 4, so it is
            // not added again.
            if (onValue.listenerCount == 3) onValue.AddListener(late);
        });

        onValue.Invoke(1);
        onValue.Invoke(2);

        Assert.Equal(["Take(1)", "first(1)", "adder(1)", "Take(2)", "first(2)", "adder(2)", "late(2)"], listener.heard);
        // The failing listener throws once per Invoke, and the listeners after it still run.
        Assert.Equal(2, _game.log.At(LogLevel.Exception).Count());
        Assert.Equal((1, 4), (onValue.persistentCallCount, onValue.listenerCount));
    }

    [Fact]
    public void RemovingAListenerRemovesEveryEqualEntry()
    {
        var listener = new SceneObject("L").AddComponent<Listener>();
        var sceneEvent = new SceneEvent<int>();
        sceneEvent.AddListener(listener.Add);
        sceneEvent.AddListener(listener.Take);
        sceneEvent.AddListener(listener.Add);

        // This creates a new delegate, equal to the added ones because target and method match.
        // Both Add entries go, so total stays 0 and one listener remains.
        sceneEvent.RemoveListener(listener.Add);
        sceneEvent.Invoke(4);

        Assert.Equal((1, 0), (sceneEvent.listenerCount, listener.total));
        Assert.Equal(["Take(4)"], listener.heard);
        sceneEvent.RemoveAllListeners();
        sceneEvent.Invoke(5);
        Assert.Equal((0, 1), (sceneEvent.listenerCount, listener.heard.Count));
    }

    [Fact]
    public void RaisingAnUnchangedEventAllocatesNothing()
    {
        var errors = new ContentErrors(logEach: false);
        var (board, listener) = Read($$"""
            "onValue": [ {{Call("Add")}}, {{Call("Add", "10")}} ],
            "onTriple": [ {{Call("Sum")}} ]
            """, errors);
        board.onValue.AddListener(listener.Add);
        // Raising both events once before measuring keeps first-call work out of the count. The
        // zeros add nothing, but the call with the constant adds 10 to total.
        board.onValue.Invoke(0);
        board.onTriple.Invoke(0, 0, 0);

        // This counter covers the current thread, so allocations on other threads don't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            board.onValue.Invoke(1);
            board.onTriple.Invoke(1, 1, 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The first 10 is from the warm-up. Each round adds 1 (event argument), 10 (constant), 1
        // (code listener) and 3 (Sum), so the total is 15010.
        Assert.Equal(10 + 1000 * (1 + 10 + 1 + 3), listener.total);
    }

    [Fact]
    public void EventsWriteAndReadBackTheirCalls()
    {
        var errors = new ContentErrors(logEach: false);
        var (board, listener) = Read($$""" "onValue": [ {{Call("Scale", "2.0")}}, {{Call("Take", "2")}}, {{Call("Point", "{ \"$ref\": \"Root/Kid\" }")}} ] """, errors);

        // The same error list serves the first read, the write and the second read, so the single
        // check below covers all three.
        var written = ContentWriter.WriteScene([board.sceneObject], errors);
        var again = ContentTest.ReadScene(written, errors).Single();
        // The 0 should not show up in the results, as all three calls carry constants.
        again.GetComponent<Switchboard>()!.onValue.Invoke(0);

        Assert.Equal("", errors.ToString());
        Assert.Equal(["Scale(2)", "Take(2)", "Point(Kid)"], again.Find("Kid")!.GetComponent<Listener>()!.heard);
        // The copy's calls point at the copy's own Listener, so the first scene's hears nothing.
        Assert.Empty(listener.heard);
    }
}
