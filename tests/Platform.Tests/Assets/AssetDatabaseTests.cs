/*
 * Exercises the asset database through real content files and through assets made in code. Most
 * tests write small JSON files into the fixture's content folder, call LoadContent, and then check
 * the returned errors and what the lookups give. Together they pin down the naming rule: a name
 * may be shared only by unrelated types, and a lookup through a common base type then finds no
 * single answer. The last tests cover registering, destroying and cloning assets while the game
 * runs.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;
using Platform.Tests.Scenes;
using Platform.Tests.Serialization;

namespace Platform.Tests.Assets;

public sealed class AssetDatabaseTests : IDisposable
{
    readonly SceneFixture _game = new();

    /// <summary>
    /// Loading refuses a "$type" that is not allowed, so the test types are let in before any test
    /// loads content.
    /// </summary>
    public AssetDatabaseTests() => ContentTest.AllowTestTypes();

    public void Dispose() => _game.Dispose();

    AssetDatabase assets => _game.loop.assets;

    /// <summary>
    /// The fields argument is raw JSON, put after the name with a comma; when it is empty the comma
    /// is left out too. In this raw string single braces are literal and double braces insert a
    /// value.
    /// </summary>
    void WriteAsset(string file, string type, string name, string fields = "") =>
        _game.WriteContent("assets/" + file, $$"""{ "$type": "Platform.Tests.Assets.{{type}}", "$name": "{{name}}"{{(fields.Length > 0 ? ", " + fields : "")}} }""");

    /// <summary>
    /// The two rows swap which file name sorts first, so the result cannot depend on the building
    /// or the resource being read first.
    /// </summary>
    [Theory]
    [InlineData("a_mill.json", "z_grain.json")]
    [InlineData("z_mill.json", "a_grain.json")]
    public void AnAssetIsEnabledOnlyOnceEveryAssetIsFilled(string buildingFile, string resourceFile)
    {
        WriteAsset(buildingFile, "Building", "Mill", """ "cost": 5, "produces": { "$asset": "Grain" }, "upgrade": { "$asset": "Mill" } """);
        WriteAsset("sub/" + resourceFile, "Resource", "Grain", """ "value": 3 """);

        var errors = _game.loop.LoadContent(logEach: false);

        Assert.Equal("", errors.ToString());
        var mill = assets.Get<Building>("Mill");
        // OnEnable wrote this text, so Grain's value of 3 was already filled in when Mill was
        // enabled.
        Assert.Equal("Grain=3", mill.seenOnEnable);
        Assert.Same(assets.Get<Resource>("Grain"), mill.produces);
        // An asset may refer to itself, and the reference leads to the same object.
        Assert.Same(mill, mill.upgrade);
        Assert.Equal("assets/sub/" + resourceFile, assets.FileOf(mill.produces!));
    }

    /// <summary>
    /// The rows cover the same type twice, then base before derived and derived before base; the
    /// clash counts in both directions.
    /// </summary>
    [Theory]
    [InlineData("Resource", "Resource")]
    [InlineData("Resource", "RareResource")]
    [InlineData("RareResource", "Resource")]
    public void ANameTakenByTheSameOrARelatedTypeIsAnError(string firstType, string secondType)
    {
        WriteAsset("a.json", firstType, "Gold", """ "value": 1 """);
        WriteAsset("b.json", secondType, "Gold", """ "value": 2 """);

        var error = Assert.Single(_game.loop.LoadContent(logEach: false).errors);

        // The later file takes the blame, at its "$name", while the message also names the file
        // that holds the name already.
        Assert.Equal(("assets/b.json", "/$name"), (error.file, error.jsonPath));
        Assert.Contains("duplicate asset name \"Gold\"", error.message);
        Assert.Contains("assets/a.json", error.message);
        // The first asset stays registered with its own value, 1; the duplicate does not replace
        // it.
        Assert.Equal(1, assets.Get<Resource>("Gold").value);
    }

    [Fact]
    public void UnrelatedTypesMayShareANameButAskingForBothIsAmbiguous()
    {
        WriteAsset("a.json", "Resource", "Gold");
        WriteAsset("b.json", "Quest", "Gold");

        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);

        Assert.NotNull(assets.Find(typeof(Resource), "Gold"));
        Assert.NotNull(assets.Find(typeof(Quest), "Gold"));
        // Resource and Quest both derive from DataAsset, so the base type matches two assets: Find
        // gives null, while Get throws and says why.
        Assert.Null(assets.Find(typeof(DataAsset), "Gold"));
        var e = Assert.Throws<KeyNotFoundException>(() => assets.Get<DataAsset>("Gold"));
        Assert.Contains("ambiguous", e.Message);
    }

    [Theory]
    [InlineData("{ \"$type\": \"Platform.Tests.Assets.Resource\",\n  \"$name\": \"X\"\n  \"value\": 1 }", "", "malformed JSON at line 3")]
    [InlineData("[1, 2]", "", "an asset file is an object")]
    [InlineData("{ \"$name\": \"X\" }", "", "needs \"$type\"")]
    [InlineData("{ \"$type\": \"System.IO.FileInfo\", \"$name\": \"X\" }", "/$type", "type \"System.IO.FileInfo\" is not allowed")]
    [InlineData("{ \"$type\": \"Platform.Tests.Serialization.Marker\", \"$name\": \"X\" }", "/$type", "is not a data asset")]
    [InlineData("{ \"$type\": \"Platform.Tests.Assets.Resource\" }", "", "needs \"$name\"")]
    [InlineData("{ \"$type\": \"Platform.Tests.Assets.Resource\", \"$name\": \"X\", \"$id\": 4 }", "/$id", "unknown field \"$id\"")]
    [InlineData("{ \"$type\": \"Platform.Tests.Assets.Resource\", \"$name\": \"X\", \"other\": { \"$ref\": \"Root\" } }", "/other", "this file has no objects")]
    public void ABrokenAssetFileIsReportedAndTheOthersLoad(string json, string path, string message)
    {
        _game.WriteContent("assets/broken.json", json);
        _game.WriteContent("assets/wood.json", """
            { "$type": "Platform.Tests.Assets.Resource", "$name": "Wood",
              "value": 4, // comments and trailing commas are fine
            }
            """);

        // Exactly one error is expected, so the broken file must neither cause follow-up errors
        // nor keep wood.json from loading.
        var error = Assert.Single(_game.loop.LoadContent(logEach: false).errors);

        Assert.Equal(("assets/broken.json", path), (error.file, error.jsonPath));
        Assert.Contains(message, error.message);
        Assert.Equal(4, assets.Get<Resource>("Wood").value);
    }

    [Fact]
    public void LookupsFindByTypeAndName()
    {
        WriteAsset("a.json", "Resource", "Wood");
        WriteAsset("b.json", "RareResource", "Amber");
        _game.loop.LoadContent(logEach: false);

        // A lookup by base type also finds derived assets, but asking for RareResource does not
        // return a plain Resource.
        Assert.IsType<RareResource>(assets.Get<Resource>("Amber"));
        Assert.True(assets.TryGet<Resource>("Wood", out var wood));
        Assert.Equal("Wood", wood.name);
        Assert.False(assets.TryGet<RareResource>("Wood", out _));
        Assert.Equal(["Wood", "Amber"], assets.FindAll<Resource>().Select(r => r.name));
        var missing = Assert.Throws<KeyNotFoundException>(() => assets.Get<Building>("Wood"));
        Assert.Contains("Platform.Tests.Assets.Building", missing.Message);
        Assert.Contains("\"Wood\"", missing.Message);
    }

    [Fact]
    public void AssetsMadeInCodeAreRegisteredAndEnabled()
    {
        // Create names, registers and enables the asset in one call; an asset made with new needs
        // Register before lookups can find it.
        var made = assets.Create<Resource>("Stone");
        var registered = new Quest { name = "Intro" };
        assets.Register(registered);

        Assert.Equal(1, made.enableCount);
        Assert.Same(made, assets.Get<Resource>("Stone"));
        Assert.Same(registered, assets.Get<Quest>("Intro"));
        // RareResource derives from Resource, so "Stone" is taken for it too; in code a clash
        // throws instead of being collected as a load error.
        Assert.Throws<InvalidOperationException>(() => assets.Create<RareResource>("Stone"));
        Assert.Throws<InvalidOperationException>(() => assets.Register(registered));

        PlatformObject.Destroy(made);
        // Destroying takes effect for lookups at once, without a frame in between.
        Assert.False(assets.TryGet<Resource>("Stone", out _));
        Assert.DoesNotContain(made, assets.all);
    }

    [Fact]
    public void ACloneCopiesValuesDeeplyAndSharesOtherAssets()
    {
        WriteAsset("a.json", "Resource", "Iron", """ "value": 2, "tiers": [ { "hp": 1, "tags": ["t"] } ], "self": { "$asset": "Iron" }, "other": { "$asset": "Coal" } """);
        WriteAsset("b.json", "Resource", "Coal");
        _game.loop.LoadContent(logEach: false);
        var iron = assets.Get<Resource>("Iron");

        var clone = PlatformObject.Instantiate(iron);
        clone.tiers[0].hp = 50;
        clone.tiers[0].tags.Add("more");
        clone.value = 9;

        Assert.NotSame(iron, clone);
        Assert.Equal("Iron", clone.name);
        // One, not two: the clone is enabled itself and does not take over the original's count,
        // which is marked NonSerialized.
        Assert.Equal(1, clone.enableCount);
        // The clone's edits to value, hp and tags leave the original alone, so the list, its
        // elements and their inner lists were all copied.
        Assert.Equal((2, 1, 1), (iron.value, iron.tiers[0].hp, iron.tiers[0].tags.Count));
        // A reference from the asset to itself is redirected to the clone, whereas a reference to
        // another asset stays shared.
        Assert.Same(clone, clone.self);
        Assert.Same(assets.Get<Resource>("Coal"), clone.other);
        // The clone keeps the name "Iron" without causing a clash: Get still returns the original,
        // while FindAll lists the clone too.
        Assert.Same(iron, assets.Get<Resource>("Iron"));
        Assert.Contains(clone, assets.FindAll<Resource>());
    }
}
