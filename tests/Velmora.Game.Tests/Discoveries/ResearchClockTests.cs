using Kestrune.Common.Economy;
using Velmora.Core;
using Velmora.Game.Tests.Tiles;
using static Platform.Tests.DaylightSavingZone;

namespace Velmora.Game.Tests.Discoveries;

/// <summary>
/// A research of one hour on a clock in a zone with daylight saving: the time left, the progress and the speed-up
/// price (one per level, so the price is the whole minutes left + 1, at least 10) follow real time.
/// </summary>
public sealed class ResearchClockTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly ErasController _eras;

    public ResearchClockTests()
    {
        _world.Template("Eras", """
            { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController",
              "_eras": [ { "$asset": "Stone" } ], "_params": { "$asset": "Params" } } ] }
            """);
        _world.Load(
            ("Fire.json", """
                { "$type": "Velmora.Core.Discovery", "$name": "Fire", "_identifier": "99999999999999999999999999999901",
                  "_researchTime": { "_baseValue": 3600, "_scaleStep": 1 },
                  "_boost": { "_maxLevel": 2, "_upgradeCost": [ { "_baseValue": { "_value": 5 } } ] } }
                """),
            ("Stone.json", """
                { "$type": "Velmora.Core.EraDefinition", "$name": "Stone", "_identifier": "99999999999999999999999999999911",
                  "_era": "StoneAge", "_discoveries": [ { "$asset": "Fire" } ] }
                """),
            ("Params.json", """
                { "$type": "Velmora.Core.ErasParamsDefinition", "$name": "Params",
                  "_researchSpeedUp": { "_baseValue": { "_value": 1 }, "_scaleStep": 1, "_scalingType": "Linear" } }
                """));
        _eras = _world.Spawn<ErasController>("Eras");
        _world.game.host.RunFrame();
        _world.game.clock.timeZone = zone;
    }

    public void Dispose() => _world.Dispose();

    Discovery fire => _world.Get<Discovery>("Fire");

    // The next launch: the asset starts over, then its era's persister restores it from the saved record.
    void Reload()
    {
        var saved = new TimedBoosterState();
        fire.Persist(saved);
        fire.Reset();
        fire.Restore(saved);
        _eras.RefreshDiscoveriesList();
    }

    public static TheoryData<string, DateTime, int, int, float> ClockCases => new()
    {
        // Local 01:30 summer time; the deadline, 02:30, is the first of the two.
        { "autumn switch", Utc(10, 24, 23, 30), 30, 30, 0.5f },
        // Local 01:30 winter time; the deadline is 03:30 summer time.
        { "spring switch", Utc(3, 29, 0, 30), 30, 30, 0.5f },
        // Ten minutes in, the clock was set back three hours.
        { "clock set back", Utc(7, 1, 12), -170, 230, 0f },
        { "deadline passed, not yet checked", Utc(7, 1, 12), 70, 0, 1f },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void AReloadedResearchCountsRealTimeAndPricesItsSpeedUpByIt(string why, DateTime startUtc, int minutesMoved, int minutesLeft, float progress)
    {
        _world.game.clock.utcNow = startUtc;
        _eras.Research(fire);
        Reload();

        _world.game.clock.Advance(TimeSpan.FromMinutes(minutesMoved));

        var left = TimeSpan.FromMinutes(minutesLeft);
        Assert.True((left, progress) == (fire.researchTimeLeft, fire.researchProgress), $"{why}: {fire.researchTimeLeft} left, progress {fire.researchProgress}");
        Assert.True(Math.Max(10, minutesLeft + 1) == (double)_eras.GetSpeedUpPrice(fire), $"{why}: price {_eras.GetSpeedUpPrice(fire)}");
        if (minutesLeft > 0)
        {
            _world.game.clock.Advance(left - TimeSpan.FromSeconds(1));
            _world.game.host.RunFrame();
            Assert.True(fire.IsUnderResearch(), $"{why}: ended a second early");
            _world.game.clock.Advance(1);
        }
        _world.game.host.RunFrame();
        Assert.True((1, false) == (fire.level, fire.IsUnderResearch()), why);
    }

    public static TheoryData<string, DateTime, DateTime> DeadlinesAtASwitch => new()
    {
        { "in the skipped hour", springSkip.AddMinutes(30), Utc(3, 29, 0) },
        { "in the repeated hour", autumnRepeat.AddMinutes(30), Utc(10, 24, 23) },
    };

    [Theory]
    [MemberData(nameof(DeadlinesAtASwitch))]
    public void AResearchDeadlineSavedAtASwitchLoads(string why, DateTime deadline, DateTime nowUtc)
    {
        _world.game.clock.utcNow = nowUtc;
        var saved = new TimedBoosterState { Level = 1, timeout = DateTime.SpecifyKind(deadline, DateTimeKind.Local) };

        fire.Restore(saved);

        Assert.True((1, true, TimeSpan.FromMinutes(90)) == (fire.level, fire.IsUnderResearch(), fire.researchTimeLeft), $"{why}: {fire.researchTimeLeft} left");
        Assert.Equal(0f, fire.researchProgress);
    }
}
