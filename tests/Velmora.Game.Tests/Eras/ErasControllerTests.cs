using Velmora.Core;
using Velmora.Game.Tests.Tiles;

namespace Velmora.Game.Tests.Eras;

public sealed class ErasControllerTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly ErasController _eras;

    /// <summary>
    /// The eras Stone (discoveries A and B) and Bronze (C); each discovery has one level, priced 5, researched in
    /// 60 s. The speed-up price equals its level.
    /// </summary>
    public ErasControllerTests()
    {
        _world.Template("Eras", """
            { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController",
              "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" } ], "_params": { "$asset": "Params" } } ] }
            """);
        _world.Load(
            Discovery("A", "01"), Discovery("B", "02"), Discovery("C", "03"),
            ("Stone.json", """
                { "$type": "Velmora.Core.EraDefinition", "$name": "Stone", "_identifier": "99999999999999999999999999999911",
                  "_era": "StoneAge", "_discoveries": [ { "$asset": "A" }, { "$asset": "B" } ] }
                """),
            ("Bronze.json", """
                { "$type": "Velmora.Core.EraDefinition", "$name": "Bronze", "_identifier": "99999999999999999999999999999912",
                  "_era": "BronzeAge", "_discoveries": [ { "$asset": "C" } ] }
                """),
            ("Params.json", """
                { "$type": "Velmora.Core.ErasParamsDefinition", "$name": "Params",
                  "_researchSpeedUp": { "_baseValue": { "_value": 1 }, "_scaleStep": 1, "_scalingType": "Linear" } }
                """));
        _eras = _world.Spawn<ErasController>("Eras");
        _world.game.host.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    static (string, string) Discovery(string name, string id) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.Discovery", "$name": "{{name}}", "_identifier": "999999999999999999999999999999{{id}}",
          "_researchTime": { "_baseValue": 60, "_scaleStep": 1 },
          "_boost": { "_maxLevel": 1, "_upgradeCost": [ { "_baseValue": { "_value": 5 } } ] } }
        """);

    Discovery Get(string name) => _world.Get<Discovery>(name);

    [Fact]
    public void TheFirstEraIsOngoingAndOnlyItsDiscoveriesAreResearchable()
    {
        Assert.Same(_world.Get<EraDefinition>("Stone"), _eras.current);
        Assert.Equal(EraStage.Ongoing, _eras.current!.status);
        Assert.Equal(["A", "B"], _eras.discoveries.Select(d => d.name));
    }

    [Fact]
    public void OneResearchRunsAtATimeUntilTheDiscoveryIsMade()
    {
        Assert.True(_eras.CanResearch(Get("B")));

        _eras.Research(Get("A"));

        Assert.True(_eras.isDiscoveryInResearch);
        Assert.Same(Get("A"), _eras.researchingDiscovery);
        Assert.False(_eras.CanResearch(Get("B")));
        Assert.Equal(10.0, (double)_eras.GetSpeedUpPrice(Get("A"))); // one minute left: level 10 at least

        _eras.OnDiscoveryMade(Get("A"));

        Assert.Null(_eras.researchingDiscovery);
        Assert.True(_eras.CanResearch(Get("B")));
    }

    [Fact]
    public void EndingTheEraOpensTheNextErasDiscoveriesAndKeepsTheRunningResearch()
    {
        _eras.Research(Get("B"));

        _eras.EndCurrentEra();

        Assert.Equal((EraStage.Over, EraStage.Ongoing), (_world.Get<EraDefinition>("Stone").status, _eras.current!.status));
        Assert.Equal(["A", "B", "C"], _eras.discoveries.Select(d => d.name));
        Assert.Same(Get("B"), _eras.researchingDiscovery);
        Assert.Throws<InvalidOperationException>(_eras.EndCurrentEra); // Bronze is the last
    }
}
