using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using static Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures;

namespace Kestrune.Framework.Tests.RemoteConfig;

/// <summary>
/// Remote values from remote-config.json in the data folder laid over config assets and components: keys, the
/// queue before a fetch, partial objects, typed members, bad entries, and one completion per fetch.
/// </summary>
public sealed class RemoteConfigTests : IDisposable
{
    const string FarmId = "0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b";
    const string FarmKey = "Farm[" + FarmId + "]";
    const string Designer = "10|1.5|1,2,3|1|Easy|Farm|5,1";
    const string MillId = "5f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b";
    const string MillKey = "Mill[" + MillId + "]";
    const string CachedLine = "No settings loaded this session; using cached values from a previous session.";

    // The file is read off the main thread; frames are cheap, so this bounds the wait by frames, not time.
    const int MaxFrames = 100_000;

    readonly GameFixture _game = new();

    public RemoteConfigTests() => RemoteConfigController.ResetForTests();

    public void Dispose()
    {
        RemoteConfigController.ResetForTests();
        _game.Dispose();
    }

    void WriteRemote(string json) => File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote-config.json"), json);

    void WriteFarm(string type = "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Farm") =>
        _game.WriteContent("assets/Farm.json", $$"""{ "$type": "{{type}}", "$name": "Farm", "_identifier": "{{FarmId}}" }""");

    string RemoteFile => Path.Combine(Application.persistentDataPath, "remote-config.json");

    /// <summary>A mill and its granary pointing at each other, each capacity level priced in gold; the storage doubled by a designer modifier when asked.</summary>
    void WriteMill(bool doubled)
    {
        _game.WriteContent("assets/Gold.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Gold" }""");
        _game.WriteContent("assets/Double.json", """{ "$type": "Kestrune.Framework.Tests.Attributes.TestModifier", "$name": "Double", "amount": 2 }""");
        _game.WriteContent("assets/Granary.json", """
            { "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Granary", "$name": "Granary", "mill": { "$asset": "Mill" } }
            """);
        _game.WriteContent("assets/Mill.json", $$"""
            { "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Mill", "$name": "Mill", "_identifier": "{{MillId}}",
              "granary": { "$asset": "Granary" },
              "_power": { "_baseValue": 0.5 },
              "_storage": { "_baseValue": 8, "_modifiers": [ {{(doubled ? """{ "$asset": "Double" }""" : "")}} ] },
              "capacity": { "_maxLevel": 3, "_upgradeCost": [ { "_baseValue": { "_value": 5, "_type": { "$asset": "Gold" } }, "_scaleStep": 2 } ] },
              "yields": [ { "amount": 2 }, { "amount": 3 } ] }
            """);
    }

    /// <summary>The mill and its granary as the designer's files would hold them.</summary>
    string MillAsDesigned() =>
        ContentWriter.WriteAsset(_game.loop.assets.Get<Mill>("Mill")) + ContentWriter.WriteAsset(_game.loop.assets.Get<Granary>("Granary"));

    /// <summary>A scene with a controller that fetches when created and reports each completion.</summary>
    Completions LoadRemoteScene()
    {
        _game.WriteContent("scenes/Remote.scene.json", """
            { "objects": [
              { "name": "Counter", "components": [ { "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Completions" } ] },
              { "name": "Remote", "components": [ { "$type": "Kestrune.Common.RemoteConfigController", "_fetchOnCreate": true,
                  "_onFetchComplete": { "calls": [ { "target": { "$ref": "Counter", "$component": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Completions" }, "method": "Complete" } ] } } ] }
            ] }
            """);
        Assert.NotNull(SceneManager.LoadScene("Remote"));
        return SceneManager.FindObjectOfType<Completions>()!;
    }

    /// <summary>Fetches through a controller made in code and waits until the fetch has ended.</summary>
    (RemoteConfigController controller, Func<int> completions) Fetch()
    {
        var controller = new SceneObject("Remote", typeof(RemoteConfigController)).GetComponent<RemoteConfigController>()!;
        int count = 0;
        controller.onFetchComplete.AddListener(() => count++);
        controller.FetchConfiguration();
        Assert.True(_game.RunUntil(() => count > 0, MaxFrames), string.Join("\n", _game.log.Select(e => e.level + " " + e.message + " " + e.exception)));
        return (controller, () => count);
    }

    /// <summary>An object that wakes as scene content does: the resolver (earlier class) before the component it resolves.</summary>
    static T Spawn<T>() where T : Component
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        holder.SetActive(true);
        return component;
    }

    int Logged(string text) => _game.log.Count(e => e.message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void AConfigEnabledBeforeTheFetchWaitsInTheQueueAndIsInjectedOnCompletion()
    {
        WriteRemote($$"""{ "{{FarmKey}}": { "cost": 25 }, "Shed[{{FarmId}}]": { "cost": 99 } }""");
        WriteFarm();
        _game.WriteContent("assets/Shed.json", $$"""{ "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Shed", "$name": "Shed", "_identifier": "1f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b" }""");
        _game.LoadContent();
        var farm = _game.loop.assets.Get<Farm>("Farm");
        Assert.Equal(1, RemoteConfigController.queuedCount); // the farm; the unmarked shed never waits
        Assert.Equal(Designer, farm.Describe());

        var completions = LoadRemoteScene();
        Assert.True(_game.RunUntil(() => completions.count > 0, MaxFrames));
        _game.RunFrames(3);

        Assert.Equal("25|1.5|1,2,3|1|Easy|Farm|5,1", farm.Describe());
        Assert.Equal(10, _game.loop.assets.Get<Shed>("Shed").cost);
        Assert.Equal(1, completions.count);
        Assert.Equal(0, RemoteConfigController.queuedCount);
        Assert.True(RemoteConfigController.IsInitialized());
        Assert.Equal(1, Logged(CachedLine));
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    public static TheoryData<string, string> AppliedEntries => new()
    {
        { """{ "cost": 25 }""", "25|1.5|1,2,3|1|Easy|Farm|5,1" },
        { """{ "_speed": 2.5 }""", "10|2.5|1,2,3|1|Easy|Farm|5,1" },
        // Lists are read by position into the list there; extras are appended, a shorter list keeps the tail.
        { """{ "levels": [7] }""", "10|1.5|7,2,3|1|Easy|Farm|5,1" },
        { """{ "levels": [7, 8, 9, 10] }""", "10|1.5|7,8,9,10|1|Easy|Farm|5,1" },
        { """{ "tiers": [4, 5] }""", "10|1.5|1,2,3|4,5|Easy|Farm|5,1" },
        { """{ "difficulty": 2 }""", "10|1.5|1,2,3|1|Hard|Farm|5,1" },
        // An integer that is no difficulty is refused alone, with a warning; the rest of the entry applies.
        { """{ "difficulty": 9, "cost": 25 }""", "25|1.5|1,2,3|1|Easy|Farm|5,1" },
        { """{ "yield": { "bonus": 3 } }""", "10|1.5|1,2,3|1|Easy|Farm|5,3" },
        { """{ "title": "Big farm", "nothing": 1 }""", "10|1.5|1,2,3|1|Easy|Big farm|5,1" },
        // Services often store an object as its JSON text.
        { "\"{ \\\"cost\\\": 7 }\"", "7|1.5|1,2,3|1|Easy|Farm|5,1" },
    };

    [Theory]
    [MemberData(nameof(AppliedEntries))]
    public void AnEntryOverwritesOnlyItsMembersWhenTheConfigIsEnabledAfterTheFetch(string entry, string expected)
    {
        WriteRemote($$"""{ "{{FarmKey}}": {{entry}} }""");
        Fetch();
        WriteFarm();
        _game.LoadContent();
        var farm = _game.loop.assets.Get<Farm>("Farm");

        Assert.Equal(expected, farm.Describe());
        // Remote values land after the asset's own initialization.
        Assert.Equal(10, farm.costSeenByInitialize);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Theory]
    [InlineData("""{ "title": "X", "cost": "abc" }""")]
    [InlineData("""{ "difficulty": "Hard" }""")]
    [InlineData("""{ "cost": 2.5 }""")]
    [InlineData("""{ "cost": 1, "levels": [4, "x"] }""")]
    [InlineData("""{ "yield": { "bonus": 3, "amount": null } }""")]
    [InlineData("""{ "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+BigFarm", "cost": 3 }""")]
    [InlineData("""{ "yield": { "$ref": "1" } }""")]
    [InlineData("""{ "$id": "1", "cost": 3 }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("\"{ not json\"")]
    public void ABadEntryIsRefusedWholeAndLoggedWithItsKey(string entry)
    {
        WriteRemote($$"""{ "{{FarmKey}}": {{entry}} }""");
        Fetch();
        WriteFarm();
        _game.LoadContent();
        var farm = _game.loop.assets.Get<Farm>("Farm");

        Assert.Equal(Designer, farm.Describe());
        var error = Assert.Single(_game.Logged(LogLevel.Error));
        Assert.Contains(FarmKey, error.message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> RefusedMillEntries => new()
    {
        { """{ "_storage": 0, "_power": "fast" }""", "\"_storage\": expected StartObject, found Number" },
        // Each of these reads a part cleanly before the fault.
        { """{ "_storage": { "_baseValue": 0 }, "_power": "fast" }""", "\"_power\": expected StartObject, found String" },
        { """{ "_storage": { "_modifiers": null }, "_power": { "_scaleStep": "x" } }""", "as a number" },
        { """{ "granary": { "size": 9 }, "capacity": { "_maxLevel": "x" } }""", "as a number" },
        { """{ "yields": [ { "bonus": 9 }, { "amount": 1 }, { "amount": 7 }, { "bonus": true } ] }""", "as a number" },
        { """{ "capacity": { "_maxLevel": 9, "_upgradeCost": [ { "_scaleStep": 3 }, 1 ] } }""", "expected StartObject, found Number" },
    };

    [Theory]
    [MemberData(nameof(RefusedMillEntries))]
    public void ARefusedEntryLeavesItsConfigAndWhatItReachesExactlyAsDesigned(string entry, string reason)
    {
        WriteRemote($$"""{ "{{FarmKey}}": { "cost": 25 }, "{{MillKey}}": {{entry}} }""");
        WriteFarm();
        WriteMill(doubled: false);
        _game.LoadContent();
        var mill = _game.loop.assets.Get<Mill>("Mill");
        var designed = MillAsDesigned();

        Fetch();

        Assert.Equal(designed, MillAsDesigned());
        Assert.Same(mill.yields[0], mill.first);
        Assert.Same(mill, mill.granary!.mill);
        Assert.Equal(25, _game.loop.assets.Get<Farm>("Farm").cost);
        var error = Assert.Single(_game.Logged(LogLevel.Error)).message;
        Assert.All(new[] { RemoteFile, MillKey, reason }, part => Assert.Contains(part, error, StringComparison.Ordinal));
    }

    // A null reason: the entry is in range and applies.
    public static TheoryData<string, string?> RangedMillEntries => new()
    {
        { """{ "_power": { "_baseValue": 0 } }""", "_power._baseValue: 0 is out of range: the value must be above 0" },
        { """{ "_power": { "_baseValue": -1 } }""", "_power._baseValue: -1 is out of range" },
        { """{ "_storage": { "_baseValue": 20 }, "_power": { "_baseValue": 0 } }""", "_power._baseValue: 0 is out of range" },
        { """{ "_storage": { "_baseValue": -5 } }""", "_storage._baseValue: -5 is out of range: the value must be above 0" },
        { """{ "_power": { "_scaleStep": -0.5 } }""", "_power._scaleStep: -0.5 is out of range: the value must be 0 or more" },
        { """{ "capacity": { "_upgradeCost": [ { "_scaleStep": -2 } ] } }""", "capacity._upgradeCost[0]._scaleStep: -2 is out of range" },
        { """{ "capacity": { "_upgradeCost": [ { "_baseValue": { "_value": -7 } } ] } }""", "capacity._upgradeCost[0]._baseValue._value: -7 is out of range" },
        { """{ "capacity": { "_maxLevel": -1 } }""", "capacity._maxLevel: -1 is out of range" },
        { """{ "granary": { "size": 0 } }""", "Granary.size: 0 is out of range" },
        { """{ "_power": { "_baseValue": 2, "_scaleStep": 0 }, "_storage": { "_baseValue": 1 } }""", null },
        { """{ "capacity": { "_maxLevel": 0, "_upgradeCost": [ { "_baseValue": { "_value": 0 } } ] }, "granary": { "size": 1 } }""", null },
    };

    [Theory]
    [MemberData(nameof(RangedMillEntries))]
    public void ARemoteNumberOutOfItsRangeMarkRefusesTheWholeEntry(string entry, string? reason)
    {
        WriteRemote($$"""{ "{{MillKey}}": {{entry}} }""");
        WriteMill(doubled: false);
        _game.LoadContent();
        var designed = MillAsDesigned();

        Fetch();

        if (reason is null)
        {
            Assert.Empty(_game.Logged(LogLevel.Error));
            Assert.NotEqual(designed, MillAsDesigned());
            return;
        }
        Assert.Equal(designed, MillAsDesigned());
        var error = Assert.Single(_game.Logged(LogLevel.Error)).message;
        Assert.All(new[] { RemoteFile, MillKey, reason }, part => Assert.Contains(part, error, StringComparison.Ordinal));
    }

    [Fact]
    public void ADesignerNumberAlreadyOutOfRangeIsNotBlamedOnTheEntry()
    {
        WriteRemote($$"""{ "{{MillKey}}": { "_power": { "_baseValue": 2 } } }""");
        WriteMill(doubled: false);
        _game.LoadContent();
        var mill = _game.loop.assets.Get<Mill>("Mill");
        mill.granary!.size = 0; // a value the designer's content never went through the marks with

        Fetch();

        Assert.Equal(2, mill.power.baseValue);
        Assert.Equal(0, mill.granary.size);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void ACleanEntryReachesNestedAndSharedValuesAndKeepsWhatItDoesNotName()
    {
        WriteRemote($$"""
            { "{{MillKey}}": { "_storage": { "_baseValue": 20 }, "yields": [ { "bonus": 4 } ], "granary": { "size": 6 },
                               "capacity": { "_maxLevel": 5, "_upgradeCost": [ { "_baseValue": { "_value": 7 } } ] } } }
            """);
        WriteMill(doubled: true);
        _game.LoadContent();

        Fetch();

        var mill = _game.loop.assets.Get<Mill>("Mill");
        Assert.Equal(40L, mill.storage.GetValue(1)); // the designer's doubling stays
        Assert.Same(mill.yields[0], mill.first);
        Assert.Equal((4, 2, 3), (mill.first!.bonus, mill.yields[0].amount, mill.yields[1].amount));
        Assert.Same(_game.loop.assets.Get<Granary>("Granary"), mill.granary);
        Assert.Equal(6, mill.granary!.size);
        Assert.Same(mill, mill.granary.mill);
        Assert.Equal(5, mill.capacity.maxLevel);
        Assert.Equal(7L, (long)(double)mill.capacity.GetLevelCost(1)![0]);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void ScaledValuesReadBeforeTheFetchFollowTheFieldsItWrites()
    {
        WriteRemote($$"""{ "{{MillKey}}": { "_power": { "_scaleStep": 2 }, "_storage": { "_baseValue": 20, "_scalingType": 1 } } }""");
        WriteMill(doubled: false);
        _game.LoadContent();
        var mill = _game.loop.assets.Get<Mill>("Mill");
        Assert.Equal((0.5, 8L), (mill.power.GetValue(3), mill.storage.GetValue(3)));

        Fetch();

        // Power 0.5 x 2², storage 20 + 2 x 1.
        Assert.Equal((2.0, 22L), (mill.power.GetValue(3), mill.storage.GetValue(3)));
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void AssetReferencesAreReadAsNameAndIdentifierAndAnUnknownOneKeepsTheValue()
    {
        const string WheatId = "2f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b", CornId = "3f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b";
        WriteRemote($$"""{ "{{FarmKey}}": { "seed": "Wheat[{{WheatId}}]", "seeds": ["Gone[4f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b]", "Corn[{{CornId}}]"] } }""");
        WriteFarm();
        _game.WriteContent("assets/Wheat.json", $$"""{ "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Seed", "$name": "Wheat", "_identifier": "{{WheatId}}" }""");
        _game.WriteContent("assets/Corn.json", $$"""{ "$type": "Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+Seed", "$name": "Corn", "_identifier": "{{CornId}}" }""");
        _game.WriteContent("scenes/Index.scene.json", """
            { "objects": [ { "name": "Index", "components": [ { "$type": "Kestrune.Common.Economy.IdentifiableResolver",
                "_index": [ { "$asset": "Wheat" }, { "$asset": "Corn" } ] } ] } ] }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Index"));

        Fetch();

        var farm = _game.loop.assets.Get<Farm>("Farm");
        Assert.Same(_game.loop.assets.Get<Seed>("Wheat"), farm.seed);
        Assert.Equal([_game.loop.assets.Get<Seed>("Corn")], farm.seeds);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void ASubclassInheritsTheMarkAndIsKeyedByItsAssetName()
    {
        WriteRemote($$"""{ "{{FarmKey}}": { "cost": 30 }, "BigFarm": { "cost": 1 } }""");
        Fetch();
        WriteFarm("Kestrune.Framework.Tests.RemoteConfig.RemoteConfigFixtures+BigFarm");
        _game.LoadContent();

        Assert.Equal(30, _game.loop.assets.Get<BigFarm>("Farm").cost);
    }

    [Fact]
    public void WithoutAFileTheFetchCompletesOnceAndTheQueueIsDropped()
    {
        WriteFarm();
        _game.LoadContent();
        var completions = LoadRemoteScene();
        _game.RunFrames(3);

        Assert.Equal(1, completions.count);
        Assert.False(RemoteConfigController.IsInitialized());
        Assert.Equal(0, RemoteConfigController.queuedCount);
        Assert.Equal(Designer, _game.loop.assets.Get<Farm>("Farm").Describe());
        Assert.Contains(_game.Logged(LogLevel.Warning), e => e.message.StartsWith("Remote configuration unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatIsNotAJsonObjectTakesTheUnavailablePath()
    {
        WriteRemote("[1, 2");
        var (_, completions) = Fetch();
        _game.RunFrames(3);

        Assert.Equal(1, completions());
        Assert.False(RemoteConfigController.IsInitialized());
        Assert.Contains(RemoteFile, Assert.Single(_game.Logged(LogLevel.Error)).message, StringComparison.Ordinal);
    }

    [Fact]
    public void OneBadEntryAmongGoodOnesDoesNotStopTheDrain()
    {
        WriteRemote($$"""
            { "{{FarmKey}}": { "cost": "many" },
              "AdOfferGenerosity.Coins": 5,
              "Tuning": { "level": 4 } }
            """);
        WriteFarm();
        _game.LoadContent();
        var offers = Spawn<AdOffers>();
        var tuning = Spawn<Tuning>();
        Assert.Equal(3, RemoteConfigController.queuedCount);

        var (_, completions) = Fetch();
        _game.RunFrames(3);

        Assert.Equal(Designer, _game.loop.assets.Get<Farm>("Farm").Describe());
        Assert.Equal(5, offers.coins);
        Assert.Equal(4, tuning.level);
        Assert.Equal(1, completions());
        Assert.Single(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void EachFetchCompletesExactlyOnceAndTheValuesAreAppliedOnce()
    {
        var (controller, completions) = Fetch(); // no file yet: fails
        controller.FetchConfiguration();         // fails again
        Assert.Equal(2, completions());

        WriteRemote("""{ "AdOfferGenerosity.Coins": 5 }""");
        controller.FetchConfiguration();
        controller.FetchConfiguration();         // joins the fetch in progress
        Assert.True(_game.RunUntil(RemoteConfigController.IsInitialized, MaxFrames));
        _game.RunFrames(3);
        Assert.Equal(4, completions());

        controller.FetchConfiguration();         // values are here: only reports
        Assert.Equal(5, completions());
        Assert.Equal(1, Logged(CachedLine));
    }

    [Fact]
    public void TheAdOfferFactorsUseTheirFixedKeysAndKeepTheirValueWhenAbsent()
    {
        WriteRemote("""{ "AdOfferGenerosity.Coins": 5, "AdOffers._resource": 9 }""");
        Fetch();

        var offers = Spawn<AdOffers>();

        Assert.Equal(5, offers.coins);
        Assert.Equal(3, offers.resource);
    }

    [Fact]
    public void MarkedMembersAreReadByTheirType()
    {
        WriteRemote("""
            { "Tuning": { "level": 4 },
              "Tuning.ratio": 0.1, "Tuning.big": 6400000000000000001, "Tuning.on": true,
              "Tuning.label": "hi", "Tuning.rate": "fast", "Tuning._hidden": 8 }
            """);
        Fetch();

        var tuning = Spawn<Tuning>();

        Assert.Equal(4, tuning.level);
        Assert.Equal((double)0.1f, tuning.ratio); // read through the float getter, as the service gives it
        Assert.Equal(6400000000000000001L, tuning.big);
        Assert.True(tuning.on);
        Assert.Equal("hi", tuning.label);
        Assert.Equal(8, tuning.hidden);
        Assert.Equal(2, tuning.rate);
        Assert.Contains("Tuning.rate", Assert.Single(_game.Logged(LogLevel.Error)).message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0", 1, "0 is out of range: the value must be above 0")]
    [InlineData("-3", 1, "-3 is out of range")]
    [InlineData("3", 3, null)]
    public void AMarkedMemberTakesOnlyANumberWithinItsRangeMark(string remote, int expected, string? reason)
    {
        WriteRemote($$"""{ "Tuning.workers": {{remote}}, "Tuning.big": 7 }""");
        Fetch();

        var tuning = Spawn<Tuning>();

        Assert.Equal((expected, 7L), (tuning.workers, tuning.big));
        if (reason is null) Assert.Empty(_game.Logged(LogLevel.Error));
        else Assert.All(new[] { RemoteFile, "Tuning.workers", reason }, part => Assert.Contains(part, Assert.Single(_game.Logged(LogLevel.Error)).message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(Tuning), "Tuning", "Tuning.ratio")]
    [InlineData(typeof(Stall), "Market", "Market.ratio")]
    [InlineData(typeof(Kiosk), "Kiosk[k1]", "Kiosk[k1].ratio")]
    public void ComponentKeys(Type type, string classKey, string memberKey)
    {
        var component = new SceneObject("Keyed", type).GetComponent(type)!;
        var mark = (RemoteConfigAttribute?)Attribute.GetCustomAttribute(type, typeof(RemoteConfigAttribute));

        var key = RemoteConfigController.GetKey(component, mark);

        Assert.Equal(classKey, key);
        Assert.Equal(memberKey, RemoteConfigController.GetKey(typeof(Tuning).GetField("ratio")!, null, key));
        Assert.Equal("Fixed", RemoteConfigController.GetKey(typeof(Tuning).GetField("ratio")!, new RemoteConfigAttribute("Fixed"), key));
    }

    // Tests build in Debug, where values are tried out; a Release run of them expects the production environment.
    const string TestEnvironment =
#if DEBUG
        "dev";
#else
        "production";
#endif

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 2, 1)]
    [InlineData(NetworkReachability.NotReachable, 0, 0)]
    public void EachFetchInitializesWithTheEnvironmentSignsInOnceAndSendsTheTwoEmptyRecords(NetworkReachability reachability, int initializations, int signIns)
    {
        _game.reachability.reachability = reachability;

        var (controller, completions) = Fetch();    // no file yet: fails after asking
        WriteRemote("""{ "AdOfferGenerosity.Coins": 5 }""");
        controller.FetchConfiguration();
        Assert.True(_game.RunUntil(() => completions() == 2, MaxFrames));

        Assert.True(RemoteConfigController.IsInitialized());
        var received = Platform.Services.RemoteValues.received;
        Assert.Equal(Enumerable.Repeat(TestEnvironment, initializations), received.environments);
        Assert.Equal(signIns, received.signIns);
        Assert.Equal(2, received.attributes.Count);
        Assert.All(received.attributes, a => Assert.Equal((new RemoteConfigController.UserAttributes(), new RemoteConfigController.AppAttributes()), (a.user, a.app)));
    }
}
