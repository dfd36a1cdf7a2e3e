/*
 * Checks when components that require other components get them filled in: as a scene wakes, and
 * when no DependencyResolver exists. The scene test loads a scene from JSON and compares
 * references on its components; the other builds objects in code and reads the log. xUnit builds
 * the class anew for each test, so each one starts with its own GameFixture and disposes it
 * afterwards.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Resolution;

public sealed class AutoResolverTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ASceneWakesItsResolverFirstSoEveryRequiringComponentIsFilledBeforeItWakes()
    {
        // The resolver is the last object in the file, yet its execution class wakes it first.
        _game.WriteContent("scenes/Plant.scene.json", """
            { "objects": [
              { "name": "Panel", "components": [ { "$type": "Kestrune.Framework.Tests.Resolution.Dashboard" } ],
                "children": [ { "name": "Sub", "active": false, "components": [ { "$type": "Kestrune.Framework.Tests.Resolution.Dashboard" } ] } ] },
              { "name": "Rack", "components": [ { "$type": "Kestrune.Common.AutoResolver", "_includeChildren": true } ],
                "children": [ { "name": "Hidden", "active": false, "components": [ { "$type": "Kestrune.Framework.Tests.Resolution.Dashboard" } ] } ] },
              { "name": "Engine", "components": [ { "$type": "Kestrune.Framework.Tests.Resolution.Engine" } ] },
              { "name": "Resolver", "components": [ { "$type": "Kestrune.Common.DependencyResolver" } ] } ] }
            """);

        var scene = SceneManager.LoadScene("Plant")!;
        // Roots are indexed in file order (0 Panel, 1 Rack, 2 Engine), so reordering the JSON
        // breaks the lookups below.
        var roots = scene.GetRootObjects();
        var engine = roots[2].GetComponent<Engine>();

        Assert.NotNull(engine);
        Assert.Same(engine, roots[0].GetComponent<Dashboard>()!.engine);
        // Children are resolved only by an auto-resolver that includes them, inactive ones too.
        Assert.Null(roots[0].Find("Sub")!.GetComponent<Dashboard>()!.engine);
        Assert.Same(engine, roots[1].Find("Hidden")!.GetComponent<Dashboard>()!.engine);
    }

    [Fact]
    public void WithoutAResolverNothingIsResolvedAndTheGapIsReported()
    {
        // An engine is present, so the null below comes from the missing resolver and not from a
        // missing candidate.
        new SceneObject("Engine").AddComponent<Engine>();

        var dashboard = Live.Make<Dashboard>("Dash");
        DependencyResolver.ResolveDependencies(dashboard);

        Assert.Null(dashboard.engine);
        Assert.Contains(_game.Logged(LogLevel.Warning), e => e.message.Contains("No DependencyResolver", StringComparison.Ordinal));
    }
}
