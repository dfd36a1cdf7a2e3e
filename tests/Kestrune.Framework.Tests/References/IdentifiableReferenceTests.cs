/*
 * Exercises saved references of the form Name[identifier], from parsing the text to finding the
 * asset through the resolver and writing it back. The constructor writes five assets to disk;
 * StartWorld then adds a scene whose resolver indexes them, loads the content and starts that
 * scene, and without that step nothing resolves. Read calls the converter directly with a member's
 * current value, while other tests go through System.Text.Json or SaveJson, because the outcome of
 * an unresolved reference depends on whether a current value is available. The last tests cover
 * duplicate identifiers, both in a running scene and in the content check.
 */
using System.Text;
using System.Text.Json;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Currency;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.References;

/// <summary>A referencable asset that is not a currency type, as reward items are.</summary>
public sealed class TestItem : IdentifiableObject
{
}

/// <summary>Members of each shape the converter handles.</summary>
public sealed class Holder
{
    /// <summary>
    /// Public fields, so the serializer skips them unless IncludeFields is set in its options.
    /// </summary>
    public TestCurrency? single;
    public List<TestItem> list = [];
    public TestItem[] array = [];
}

public sealed class IdentifiableReferenceTests : IDisposable
{
    /// <summary>
    /// The five identifiers differ only in their first character, so a lookup has to compare them
    /// from the start to tell them apart.
    /// </summary>
    const string GoldId = "9a1b2c3d4e5f60718293a4b5c6d7e8f9";
    const string WoodId = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
    const string AId = "1a1b2c3d4e5f60718293a4b5c6d7e8f9";
    const string BId = "2a1b2c3d4e5f60718293a4b5c6d7e8f9";
    const string CId = "3a1b2c3d4e5f60718293a4b5c6d7e8f9";

    readonly GameFixture _game = new();

    /// <summary>
    /// This only writes files. Nothing is loaded until LoadContent, which lets a test add or
    /// overwrite assets first.
    /// </summary>
    public IdentifiableReferenceTests()
    {
        WriteAsset("Gold", "Currency.TestCurrency", GoldId);
        WriteAsset("Wood", "Currency.TestCurrency", WoodId);
        WriteAsset("A", "References.TestItem", AId);
        WriteAsset("B", "References.TestItem", BId);
        WriteAsset("C", "References.TestItem", CId);
    }

    public void Dispose() => _game.Dispose();

    void WriteAsset(string name, string type, string identifier) =>
        _game.WriteContent($"assets/{name}.json",
            $$"""{ "$type": "Kestrune.Framework.Tests.{{type}}", "$name": "{{name}}", "_identifier": "{{identifier}}" }""");

    void WriteResolverScene(params string[] indexed)
    {
        var index = string.Join(", ", indexed.Select(name => $$"""{ "$asset": "{{name}}" }"""));
        _game.WriteContent("scenes/World.scene.json", $$"""
            { "objects": [ { "name": "Resolver", "components": [ { "$type": "Kestrune.Common.Economy.IdentifiableResolver", "_index": [ {{index}} ] } ] } ] }
            """);
    }

    /// <summary>Content loaded and the resolver's scene running, listing every asset.</summary>
    void StartWorld(params string[] indexed)
    {
        // Called with no names, it indexes all five assets; duplicate tests pass their own list,
        // where order and repeats matter.
        WriteResolverScene(indexed.Length > 0 ? indexed : ["Gold", "Wood", "A", "B", "C"]);
        // Content has to be loaded before the scene, whose resolver refers to the assets by name.
        _game.LoadContent();
        SceneManager.LoadScene("World");
    }

    T Asset<T>(string name) where T : Platform.Assets.DataAsset => _game.loop.assets.Get<T>(name);

    static object? Read(string json, Type memberType, object? current)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        // A new reader stands before the first token, and the converter expects to be called with
        // the reader on the value.
        reader.Read();
        var value = IdentifiableConverter.Read(ref reader, memberType, current);
        // The converter must consume exactly one value, even one it rejects such as an object.
        // Stopping early would make a caller take the rest of it for the next member.
        Assert.False(reader.Read(), "the read stops on the value's last token");
        return value;
    }

    /// <summary>
    /// The closing character is cut off whatever it is, so "Gold[abc" gives "ab". Without a bracket
    /// the text counts from its start, so "abcd" gives "abc" and "x" leaves nothing, which is
    /// returned as null and not as an empty string.
    /// </summary>
    [Theory]
    [InlineData("Gold[abc]", "abc")]
    [InlineData("Bullion[abc]", "abc")]
    [InlineData("Odd[name][abc]", "abc")]
    [InlineData("[abc]", "abc")]
    [InlineData("Gold[abc", "ab")]
    [InlineData("abcd", "abc")]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("Gold[", null)]
    [InlineData("[", null)]
    [InlineData("Gold[]", null)]
    [InlineData("x", null)]
    public void OnlyTheTextBetweenTheLastBracketAndTheLastCharacterIsTheIdentifier(string? text, string? identifier) =>
        Assert.Equal(identifier, IdentifiableConverter.ParseIdentifier(text));

    /// <summary>
    /// The name in front of the bracket plays no part: Bullion with Gold's identifier is Gold. An
    /// unknown identifier, an asset of another type (A is a TestItem) or a value that is not a
    /// string keeps Wood, the member's current value.
    /// </summary>
    [Theory]
    [InlineData($"\"Gold[{GoldId}]\"", "Gold")]
    [InlineData($"\"Bullion[{GoldId}]\"", "Gold")]
    [InlineData("\"Gold[ffffffffffffffffffffffffffffffff]\"", "Wood")]
    [InlineData($"\"A[{AId}]\"", "Wood")]
    [InlineData("\"\"", "Wood")]
    [InlineData("\"Gold[\"", "Wood")]
    [InlineData("\"[]\"", "Wood")]
    [InlineData("null", "Wood")]
    [InlineData("5", "Wood")]
    [InlineData("{ \"x\": [1] }", "Wood")]
    public void ASingleReferenceResolvesOrKeepsTheMembersValue(string json, string expected)
    {
        StartWorld();

        var value = Read(json, typeof(TestCurrency), Asset<TestCurrency>("Wood"));

        Assert.Same(Asset<TestCurrency>(expected), value);
    }

    /// <summary>
    /// Entries that resolve to nothing are left out, not kept as null, and repeats stay. Only when
    /// no entry resolves, as with an empty list, does the old content remain.
    /// </summary>
    [Theory]
    [InlineData($"[ \"x[{GoldId}0]\", \"y[nothing]\", null ]", new[] { "A" })]
    [InlineData("[]", new[] { "A" })]
    [InlineData($"[ \"A[{BId}]\", \"junk[zzz]\", \"C[{CId}]\" ]", new[] { "B", "C" })]
    [InlineData($"[ null, 3, \"B[{BId}]\", \"B[{BId}]\" ]", new[] { "B", "B" })]
    public void AListKeepsItsContentUnlessSomethingResolvesThenHoldsWhatDid(string json, string[] expected)
    {
        StartWorld();
        var list = new List<TestItem> { Asset<TestItem>("A") };
        var array = new[] { Asset<TestItem>("A") };

        var listValue = Read(json, typeof(List<TestItem>), list);
        var arrayValue = (TestItem[])Read(json, typeof(TestItem[]), array)!;

        // A list is refilled in place, so other holders of the same instance see the new content.
        Assert.Same(list, listValue);
        Assert.Equal(expected, list.Select(item => item.name));
        Assert.Equal(expected, arrayValue.Select(item => item.name));
        // An array cannot change its length, so a resolved one is a new instance. The old array
        // comes back only when nothing resolved, which is the case exactly where A alone is
        // expected.
        Assert.Equal(expected.SequenceEqual(["A"]), ReferenceEquals(array, arrayValue));
    }

    [Fact]
    public void WithoutAResolverNothingResolvesAndTheMissingResolverIsLogged()
    {
        // Content is loaded but no scene, so the assets exist while there is no resolver to find
        // them by identifier.
        _game.LoadContent();
        var wood = Asset<TestCurrency>("Wood");

        var value = Read($"\"Gold[{GoldId}]\"", typeof(TestCurrency), wood);

        Assert.Same(wood, value);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "No instance of IdentifiableResolver found");
    }

    [Fact]
    public void ReferencesAreWrittenAsNameAndIdentifierAndAMissingOneAsNull()
    {
        StartWorld();
        var holder = new Holder
        {
            single = Asset<TestCurrency>("Gold"),
            list = [Asset<TestItem>("B"), null!, Asset<TestItem>("A")],
        };
        var options = new JsonSerializerOptions { IncludeFields = true, Converters = { new IdentifiableConverter() } };

        var json = JsonSerializer.Serialize(holder, options);
        // A null collection is written as null and an empty one as [], so the two remain distinct
        // in the JSON.
        var empty = JsonSerializer.Serialize(new Holder { array = null! }, options);

        Assert.Equal($$"""{"single":"Gold[{{GoldId}}]","list":["B[{{BId}}]",null,"A[{{AId}}]"],"array":[]}""", json);
        Assert.Equal("""{"single":null,"list":[],"array":null}""", empty);
    }

    /// <summary>
    /// A System.Text.Json converter is not given the member's existing value, so unlike a direct
    /// Read with a current value it has nothing to fall back on.
    /// </summary>
    [Fact]
    public void ThroughTheSerializerAloneNothingResolvedReadsAsNull()
    {
        StartWorld();
        var options = new JsonSerializerOptions { IncludeFields = true, Converters = { new IdentifiableConverter() } };

        var known = JsonSerializer.Deserialize<Holder>($$"""{"single":"Gold[{{GoldId}}]","list":["C[{{CId}}]"]}""", options)!;
        var unknown = JsonSerializer.Deserialize<Holder>("""{"single":"Gold[none]","list":["C[none]"]}""", options)!;

        Assert.Same(Asset<TestCurrency>("Gold"), known.single);
        Assert.Equal(["C"], known.list.Select(item => item.name));
        Assert.Null(unknown.single);
        // Even the empty list that Holder's initializer creates is replaced by null when no entry
        // resolves.
        Assert.Null(unknown.list);
    }

    [Fact]
    public void AnAmountMakesTheRoundTripThroughTheSaveJson()
    {
        StartWorld();
        var gold = Asset<TestCurrency>("Gold");
        var wood = Asset<TestCurrency>("Wood");
        var amount = gold.GetCurrency(1234);

        var json = SaveJson.Write(amount);
        var back = SaveJson.Read(json, default(currency));
        // The type reference no longer resolves, so Wood stays, but the value is still read: 1
        // becomes 7. A null type behaves the same way.
        var overWood = SaveJson.Read("""{ "_value": 7, "_type": "Gold[removed]" }""", wood.GetCurrency(1));
        var untyped = SaveJson.Read("""{ "_value": 7, "_type": null }""", wood.GetCurrency(1));

        Assert.Equal($$"""{"_value":1234,"_type":"Gold[{{GoldId}}]"}""", json);
        Assert.True(back == amount);
        Assert.True(overWood == wood.GetCurrency(7));
        Assert.True(untyped == wood.GetCurrency(7));
    }

    [Fact]
    public void TheResolverFindsByIdentifierAndTypeChecksTheTypedForm()
    {
        StartWorld();
        var resolver = IdentifiableResolver.instance!;

        Assert.Same(Asset<TestItem>("B"), resolver.Resolve(BId));
        Assert.Same(Asset<TestCurrency>("Gold"), resolver.Resolve<CurrencyType>(GoldId));
        // An unknown identifier gives null, whereas a known one of the wrong type throws. The
        // converter differs here: it keeps the member's value for both.
        Assert.Null(resolver.Resolve<CurrencyType>("missing"));
        Assert.Null(resolver.Resolve(""));
        Assert.Throws<InvalidCastException>(() => resolver.Resolve<CurrencyType>(AId));
    }

    [Fact]
    public void DuplicateIdentifiersAreReportedAndTheFirstAssetKeepsTheIdentifier()
    {
        // Copper takes Gold's identifier and has to be on disk before StartWorld loads the
        // content.
        WriteAsset("Copper", "References.TestItem", GoldId);
        StartWorld("Gold", "Copper", "Wood", "Gold");

        var resolver = IdentifiableResolver.instance!;
        var errors = _game.Logged(LogLevel.Error).Select(e => e.message);

        // Each asset sharing the identifier is reported once: Gold is listed twice and Copper
        // once, yet two messages come. The triple braces print one literal brace on each side of
        // the identifier.
        Assert.Equal([$"Duplicated objects found: Gold{{{GoldId}}}", $"Duplicated objects found: Copper{{{GoldId}}}"], errors);
        Assert.Same(Asset<TestCurrency>("Gold"), resolver.Resolve(GoldId));
        Assert.Same(Asset<TestCurrency>("Wood"), resolver.Resolve(WoodId));
    }

    [Fact]
    public void TheContentCheckFailsOnDuplicateIdentifiersInAResolver()
    {
        WriteAsset("Copper", "References.TestItem", GoldId);
        WriteResolverScene("Gold", "Wood", "Copper");

        // The check works on the content directory without loading the game. It gets both
        // assemblies because the scene and its assets name types from each.
        var errors = Platform.Serialization.ContentValidator.Validate(_game.contentDirectory, [typeof(Util).Assembly, typeof(TestItem).Assembly]);

        Assert.Equal(
        [
            $"scenes/World.scene.json: /objects/0: IdentifiableResolver _index: Duplicated objects found: Gold{{{GoldId}}}",
            $"scenes/World.scene.json: /objects/0: IdentifiableResolver _index: Duplicated objects found: Copper{{{GoldId}}}",
        ], errors.errors.Select(e => e.ToString()));
    }
}
