/*
 * Checks the whole content path: a channel asset and a scene are written as JSON, loaded, and the
 * channel is raised from code. The listener's hooks and its wired response write into the same
 * Sink, so one list shows their order.
 */
using Kestrune.Common.Events;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Events;

public sealed class ContentWiringTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AListenerWiredInASceneCallsTheBoundMethodWhenItsChannelAssetFires()
    {
        // Used both as the listener's sink and as the response's target. It points to a child
        // declared after the listener, so references must resolve across the whole scene.
        const string sink = """{ "$ref": "Hud/Label", "$component": "Kestrune.Framework.Tests.Events.Sink" }""";
        _game.WriteContent("assets/events/Score.json", """{ "$type": "Kestrune.Common.Events.IntEvent", "$name": "Score" }""");
        _game.WriteContent("scenes/Hud.scene.json", $$"""
            { "objects": [ { "name": "Hud",
                "components": [ { "$type": "Kestrune.Framework.Tests.Events.RecordingIntListener",
                    "_event": { "$asset": "Score" },
                    "sink": {{sink}},
                    "_response": { "calls": [ { "target": {{sink}}, "method": "Take" } ] } } ],
                "children": [ { "name": "Label", "components": [ { "$type": "Kestrune.Framework.Tests.Events.Sink" } ] } ] } ] }
            """);
        _game.LoadContent();

        var scene = SceneManager.LoadScene("Hud");
        _game.loop.assets.Get<IntEvent>("Score").Invoke(5);

        Assert.NotNull(scene);
        var label = scene.GetRootObjects().Single().Find("Label")!.GetComponent<Sink>()!;
        // OnCreate appearing here means the sink was set before the listener woke. The wired
        // response runs before the OnEventTriggered hook.
        Assert.Equal(["OnCreate", "OnListening(True)", "Take(5)", "OnEventTriggered(5)"], label.heard);
    }
}
