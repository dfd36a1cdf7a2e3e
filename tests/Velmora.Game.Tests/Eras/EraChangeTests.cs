using Platform.Core;
using Velmora.Core;
using Velmora.Game.Tests.Tiles;

namespace Velmora.Game.Tests.Eras;

/// <summary>When the next era is offered and when an era may be left, each case in a world of its own.</summary>
public sealed class EraChangeTests
{
    // Stone's chapters complete unless the era is left half-done; "Bronze" also enters Bronze and completes it,
    // whose next era (Iron) has no chapters.
    [Theory]
    [InlineData(50, 10, "Stone", true)]
    [InlineData(10, 10, "Stone", true)]
    [InlineData(9, 10, "Stone", false)]  // the population target is not held
    [InlineData(50, 0, "Stone", false)]  // a target of 0 is never held
    [InlineData(50, 10, "Stone half-done", false)]
    [InlineData(50, 10, "Bronze", false)] // the next era has no chapters
    public void TheNextEraIsOfferedOnceTheErasChaptersAreCompleteAndThePopulationTargetIsHeld(double population, double target, string where, bool offered)
    {
        using var world = new EraWorld(population, target);
        var controller = world.eras;
        if (where != "Stone half-done") controller.CompleteCurrentEra();
        if (where == "Bronze") controller.AdvanceEra();
        if (where == "Bronze") controller.CompleteCurrentEra();
        world.raised.Clear();
        var held = world.bank.Get();

        controller.CheckNextEraAvailable();

        Assert.Equal(offered, controller.IsNextEraAvailable());
        Assert.Equal(offered ? ["NewEra Bronze", "scene NewEra Bronze"] : [], world.raised);
        Assert.Equal(held, world.bank.Get()); // asked, never spent
    }

    [Fact]
    public void TheLastEraStaysCurrentOnceComplete()
    {
        using var world = new TileWorld();
        world.Template("Eras", """
            { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" } ] } ] }
            """);
        world.Load(LinkedEras.Assets(("Stone", "StoneAge", "71"), ("Bronze", "BronzeAge", "72")));
        var warnings = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
        }
        Log.messageLogged += OnLogged;
        var controller = world.Spawn<ErasController>("Eras");
        world.game.host.RunFrame();
        controller.AdvanceEra();
        controller.CompleteCurrentEra();

        try { ErasControllerTests.AssertLeavingOnlyWarns(controller, [], () => [.. warnings]); }
        finally { Log.messageLogged -= OnLogged; }
        Assert.Null(controller.next);
        Assert.False(controller.IsNextEraAvailable());
    }

}
