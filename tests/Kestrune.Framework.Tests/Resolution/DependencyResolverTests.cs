/*
 * Checks how DependencyResolver finds candidates, which of them it keeps, and how it fills the
 * members of a component. The constructor puts a resolver in place before a test adds anything, so
 * both the static calls and the components made through Live.Make have one to work with. Some
 * tests ask the resolver directly and others read the members of a finished Dashboard or Cockpit.
 * Results are compared in creation order, so the order in which a test adds its engines and
 * tunings matters.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Resolution;

public sealed class DependencyResolverTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly DependencyResolver _resolver;

    public DependencyResolverTests() => _resolver = new SceneObject("Resolver").AddComponent<DependencyResolver>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tag is set in the initializer, before the component is added, so the engine never exists
    /// under another tag.
    /// </summary>
    static Engine AddEngine(string name, int power = 0, string tag = SceneObject.UntaggedTag)
    {
        var engine = new SceneObject(name) { tag = tag }.AddComponent<Engine>();
        engine.power = power;
        return engine;
    }

    /// <summary>
    /// Engines on "Loose", "Paired" (next to a gauge) and "Kept"; tunings "Listed" and "Spare". What is provided
    /// decides which source answers first.
    /// </summary>
    [Theory]
    [InlineData("Engine", new[] { "engine Kept", "gauge Paired" }, new[] { "Kept" })]                 // the kept set first
    [InlineData("Engine", new[] { "gauge Paired" }, new[] { "Paired" })]                              // then the kept ones' objects
    [InlineData("Engine", new string[] { }, new[] { "Loose", "Paired", "Kept" })]                     // then everything loaded
    [InlineData("Tuning", new[] { "asset Listed" }, new[] { "Listed" })]                              // assets: the list
    [InlineData("Tuning", new string[] { }, new[] { "Listed", "Spare" })]                             // then every asset
    public void LookupOrder(string type, string[] provided, string[] expected)
    {
        AddEngine("Loose");
        var paired = AddEngine("Paired");
        var gauge = paired.sceneObject.AddComponent<Gauge>();
        var kept = AddEngine("Kept");
        var listed = _game.loop.assets.Create<Tuning>("Listed");
        _game.loop.assets.Create<Tuning>("Spare");
        foreach (var entry in provided)
        {
            // Sources are not merged: with both "engine Kept" and "gauge Paired" provided, only
            // Kept is returned, although Paired's object holds an engine too.
            _resolver.Provide(entry switch
            {
                "engine Kept" => kept,
                "gauge Paired" => gauge,
                "asset Listed" => listed,
                _ => throw new ArgumentException(entry),
            });
        }

        var found = _resolver.FindDependencies(type == "Engine" ? typeof(Engine) : typeof(Tuning));

        Assert.Equal(expected, found.Select(f => f.name));
    }

    [Fact]
    public void WhatTheSearchFindsIsKeptForLaterLookups()
    {
        var first = AddEngine("First");
        Assert.Same(first, DependencyResolver.Find<Engine>());

        // Added while First is still kept, so only First's destruction can bring Later into a
        // result.
        AddEngine("Later");
        PlatformObject.Destroy(first);
        var second = AddEngine("Second");

        // The kept one is gone, so the search runs again and finds both live engines.
        Assert.Equal(["Later", "Second"], _resolver.FindDependencies<Engine>().Select(e => e.name));
        Assert.Same(second, DependencyResolver.FindMany<Engine>()![1]);
    }

    [Fact]
    public void AComponentOfAnotherSceneIsReturnedAndStoredButNeverKept()
    {
        var elsewhere = SceneManager.CreateScene("Elsewhere");
        var foreign = AddEngine("Foreign");
        // The resolver stays behind in its own scene, which makes Foreign a candidate from a
        // different one.
        SceneManager.MoveObjectToScene(foreign.sceneObject, elsewhere);

        var first = _resolver.FindDependencies(typeof(Engine));
        var second = _resolver.FindDependencies(typeof(Engine));
        var cockpit = Live.Make<Cockpit>("Cockpit");

        Assert.Equal([foreign], first);
        Assert.Equal([foreign], second);
        Assert.Same(foreign, cockpit.engine);
        // Each search offers Foreign for keeping and is denied again: two direct lookups plus the
        // one that fills the cockpit make 3.
        Assert.Equal(3, _game.Logged(LogLevel.Info).Count(e => e.message == "Denied dependency provide for Foreign on different scene"));
    }

    [Fact]
    public void TagsAndFilterMethodsChooseAmongCandidates()
    {
        var strong = AddEngine("Strong", power: 10);
        var blue = AddEngine("Blue", power: 1, tag: "Blue");

        // The second argument matches the tag of the weaker engine, so sameTagEngine must pass
        // over Strong, which was created first.
        var dashboard = Live.Make<Dashboard>("Dash", "Blue");

        Assert.Same(strong, dashboard.engine);
        Assert.Same(blue, dashboard.sameTagEngine);
        Assert.Same(strong, dashboard.strong);
        // Members that hold several take every candidate, whatever its tag.
        Assert.Equal([strong, blue], dashboard.allEngines);
        Assert.Equal([strong, blue], dashboard.engineList);
    }

    [Fact]
    public void OnlyEmptyPropertiesAreFilled()
    {
        var chosen = AddEngine("Chosen");
        var other = AddEngine("Other");
        var tuning = _game.loop.assets.Create<Tuning>("Tuning");
        // A dormant object leaves room to set engine by hand before anything is resolved.
        var obj = SceneObject.CreateDormant("Dash");
        obj.AddComponent<Dashboard>();
        var dashboard = obj.GetComponent<Dashboard>()!;
        dashboard.engine = other;

        DependencyResolver.ResolveDependencies(dashboard);
        // The second pass meets members that are already filled and must leave them as they are.
        DependencyResolver.ResolveDependencies(dashboard);

        Assert.Same(other, dashboard.engine);
        // Chosen was created first and shares the dashboard's tag, so it would have filled engine
        // as well had that been empty.
        Assert.Same(chosen, dashboard.sameTagEngine);
        Assert.Same(tuning, dashboard.tuning);
    }

    [Fact]
    public void AMissingDependencyIsLoggedAndTheRestStillResolves()
    {
        var engine = AddEngine("Engine");

        var cockpit = Live.Make<Cockpit>("Cockpit");

        Assert.Null(cockpit.gauge);
        Assert.Same(engine, cockpit.engine);
        // The missing gauge gives one error, which names the wanted type, the member and the
        // object that asked.
        var error = Assert.Single(_game.Logged(LogLevel.Error));
        Assert.Contains("Gauge", error.message, StringComparison.Ordinal);
        Assert.Contains("Cockpit.gauge", error.message, StringComparison.Ordinal);
        Assert.Equal(cockpit.name, error.contextName);
    }

    [Fact]
    public void DirectLookupsThatFindNothing()
    {
        Assert.Null(DependencyResolver.Find<Gauge>());
        // A lookup for many answers with an empty list where the single one answers null.
        Assert.Empty(DependencyResolver.FindMany<Gauge>()!);
        // With a filter, finding nothing throws instead of returning null. Here there is no engine
        // to test; the last call has one, with power 3, that the filter for 4 rejects.
        Assert.Throws<InvalidOperationException>(() => DependencyResolver.Find<Engine>(typeof(Engine), _ => true));

        var engine = AddEngine("Engine", power: 3);
        Assert.Same(engine, DependencyResolver.Find<Engine>(typeof(Engine), e => ((Engine)e).power == 3));
        Assert.Throws<InvalidOperationException>(() => DependencyResolver.Find<Engine>(typeof(Engine), e => ((Engine)e).power == 4));
    }

    [Fact]
    public void ProvideAndRemove()
    {
        var engine = AddEngine("Engine");
        var tuning = _game.loop.assets.Create<Tuning>("Tuning");
        var spare = _game.loop.assets.Create<Tuning>("Spare");

        _resolver.Provide(engine);
        _resolver.Provide(tuning);
        // Spare is loaded but not provided, and the provided list answers before the search
        // through all assets.
        Assert.Equal([tuning], _resolver.FindDependencies<Tuning>());

        _resolver.Remove(engine);
        _resolver.Remove(tuning);
        // With the list empty again, the lookup falls back to every asset, so Spare appears as
        // well.
        Assert.Equal([tuning, spare], _resolver.FindDependencies<Tuning>());
        // A bare scene object is refused, even one that holds an engine; the component itself has
        // to be passed.
        Assert.Throws<ArgumentException>(() => _resolver.Provide(engine.sceneObject));
    }
}
