/*
 * Builds a small game from JSON text alone and checks that events, listeners and resolved
 * properties work together once it is loaded. The test writes the assets and the scene, loads the
 * content and then the scene, and raises the events through the asset registry. The bindings in
 * the scene lead to Tally, which records each call for the assertions at the end. NeedsTally
 * covers the other route, a property that the scene text does not mention.
 */
using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Wiring;

/// <summary>
/// The foundation wired by data files only, as designers would: a channel heard by a listener whose response is
/// bound to a method, a badge tree shown by a badge listener, and a property the resolver fills.
/// </summary>
public sealed class WiredSceneTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>What the scene's bindings call.</summary>
    public sealed class Tally : Component
    {
        public int rings;
        public readonly List<int> badgeCounts = [];

        /// <summary>
        /// Bound by name in the scene text, as is ShowBadge, so renaming either method needs the
        /// same change in the JSON below.
        /// </summary>
        public void Ring() => rings++;

        public void ShowBadge(int count) => badgeCounts.Add(count);
    }

    [RequireComponent(typeof(AutoResolver))]
    public sealed class NeedsTally : Component
    {
        /// <summary>
        /// Nothing in the scene sets this; it is filled through the required AutoResolver and the
        /// DependencyResolver object in the scene.
        /// </summary>
        [Resolve] public Tally? tally { get; set; }
    }

    [Fact]
    public void AChannelAListenerABadgeTreeAndAResolvedPropertyWorkFromContent()
    {
        _game.WriteContent("assets/Bell.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "Bell" }""");
        // Menu holds Quests and Quests holds Claims, each child named by its asset name. Menu
        // refers to a file written later, which works because nothing is read before LoadContent.
        _game.WriteContent("assets/Menu.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Menu", "_children": [ { "$asset": "Quests" } ] }""");
        _game.WriteContent("assets/Quests.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Quests", "_children": [ { "$asset": "Claims" } ] }""");
        _game.WriteContent("assets/Claims.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Claims" }""");
        // References pick an object by name and then a component by its full type name, in which a
        // nested class is joined to its outer class with a plus sign.
        _game.WriteContent("scenes/Wired.scene.json", """
            { "objects": [
              { "name": "Resolver", "components": [ { "$type": "Kestrune.Common.DependencyResolver" } ] },
              { "name": "Tally", "components": [ { "$type": "Kestrune.Framework.Tests.Wiring.WiredSceneTests+Tally" } ] },
              { "name": "Bell listener", "components": [ { "$type": "Kestrune.Common.Events.EventListener",
                  "_event": { "$asset": "Bell" },
                  "_response": { "calls": [ { "target": { "$ref": "Tally", "$component": "Kestrune.Framework.Tests.Wiring.WiredSceneTests+Tally" }, "method": "Ring" } ] } } ] },
              { "name": "Menu dot", "components": [ { "$type": "Kestrune.Common.Events.BadgeEventListener",
                  "_event": { "$asset": "Menu" },
                  "_onCounterChanged": { "calls": [ { "target": { "$ref": "Tally", "$component": "Kestrune.Framework.Tests.Wiring.WiredSceneTests+Tally" }, "method": "ShowBadge" } ] } } ] },
              { "name": "Client", "components": [ { "$type": "Kestrune.Framework.Tests.Wiring.WiredSceneTests+NeedsTally" } ] }
            ] }
            """);
        _game.LoadContent();

        Assert.NotNull(SceneManager.LoadScene("Wired"));
        // Gives the scene's components a frame to start before the first event is raised.
        _game.RunFrame();
        var tally = SceneManager.FindObjectOfType<Tally>()!;
        var assets = _game.loop.assets;

        assets.Get<Event>("Bell").Invoke();
        // The menu counts its whole tree: Claims at 2 makes 2, one more on Quests itself makes 3,
        // and clearing Claims leaves the 1 that belongs to Quests.
        assets.Get<BadgeEvent>("Claims").Set(2);
        assets.Get<BadgeEvent>("Quests").Add(1);
        assets.Get<BadgeEvent>("Claims").Clear();

        Assert.Equal(1, tally.rings);
        // The listener pings the menu badge as it starts listening (0), then hears each change from two levels down.
        Assert.Equal([0, 2, 3, 1], tally.badgeCounts);
        Assert.Same(tally, SceneManager.FindObjectOfType<NeedsTally>()!.tally);
        Assert.Empty(_game.Logged(Platform.Core.LogLevel.Error));
    }
}
