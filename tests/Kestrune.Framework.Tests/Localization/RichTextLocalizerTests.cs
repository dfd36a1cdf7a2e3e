/*
 * Tests RichTextLocalizer, which pushes a localized text, font, material and style sheet into the
 * TextLabel on its object, and the helpers that change its variables through the label. The
 * constructor writes tables, assets and a scene, loads the content and then the scene; loading
 * enables the localizers, so each label already holds its first delivery when a test begins. Tests
 * then change locale, variables or entry and read the label straight away, without running a
 * frame. Labels are found by the name of their scene object.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Localization;

public sealed class RichTextLocalizerTests : IDisposable
{
    const string Table = "Tirvan Strings";

    readonly GameFixture _game = new();
    /// <summary>
    /// Keyed by root object name, so names in the scene must be unique.
    /// </summary>
    readonly Dictionary<string, TextLabel> _labels;

    public RichTextLocalizerTests()
    {
        // The Flags entry exists only in English, so the test that uses it stays in the starting
        // locale.
        _game.WriteContent($"localization/en/{Table}.json", """
            { "entries": { "Greeting": "Hello {name}", "Farewell": "Goodbye {name}", "Score": "{points} points",
                           "Flags": "{a}{b}{open:open|shut}" } }
            """);
        _game.WriteContent($"localization/de/{Table}.json", """
            { "entries": { "Greeting": "Hallo {name}", "Farewell": "Tschüss {name}", "Score": "{points} Punkte" } }
            """);
        // Asset tables map an entry to an asset name per locale; the names must match the assets
        // written below.
        _game.WriteContent("localization/en/Fonts.json", """{ "assets": { "Body": "Latin", "Face": "LatinFace", "Sheet": "LatinSheet" } }""");
        _game.WriteContent("localization/de/Fonts.json", """{ "assets": { "Body": "Fraktur", "Face": "FrakturFace", "Sheet": "FrakturSheet" } }""");
        // The font Own appears in no table. Only a label that kept its own font can show it.
        foreach (var (type, name) in new[]
        {
            ("Font", "Latin"), ("Font", "Fraktur"), ("Font", "Own"), ("Material", "LatinFace"), ("Material", "FrakturFace"),
            ("StyleSheet", "LatinSheet"), ("StyleSheet", "FrakturSheet"),
        })
            _game.WriteContent($"assets/{name}.json", $$"""{ "$type": "Platform.Rendering.{{type}}", "$name": "{{name}}" }""");

        // Each object covers one case: Title has a text and all three asset references, Score has
        // a text only and its own font, Lost points to an entry in no table, and Bare has no
        // localizer at all.
        _game.WriteContent("scenes/Hud.scene.json", $$"""
            { "objects": [
              { "name": "Title", "components": [
                { "$type": "Platform.UI.TextLabel", "text": "designer text" },
                { "$type": "Kestrune.Common.RichTextLocalizer",
                  "_text": { "table": "{{Table}}", "entry": "Greeting",
                    "variables": [ { "$type": "Platform.Localization.StringVariable", "name": "name", "_value": "Ada" } ] },
                  "_font": { "table": "Fonts", "entry": "Body" },
                  "_material": { "table": "Fonts", "entry": "Face" },
                  "_styleSheet": { "table": "Fonts", "entry": "Sheet" } } ] },
              { "name": "Score", "components": [
                { "$type": "Platform.UI.TextLabel", "font": { "$asset": "Own" } },
                { "$type": "Kestrune.Common.RichTextLocalizer",
                  "_text": { "table": "{{Table}}", "entry": "Score",
                    "variables": [ { "$type": "Platform.Localization.IntVariable", "name": "points", "_value": 0 } ] } } ] },
              { "name": "Lost", "components": [
                { "$type": "Platform.UI.TextLabel", "text": "keep me" },
                { "$type": "Kestrune.Common.RichTextLocalizer", "_text": { "table": "{{Table}}", "entry": "Nowhere" } } ] },
              { "name": "Bare", "components": [ { "$type": "Platform.UI.TextLabel", "text": "bare" } ] }
            ] }
            """);
        _game.LoadContent();
        // This comes after LoadContent because the scene refers to assets and tables by name.
        var scene = SceneManager.LoadScene("Hud")!;
        _labels = scene.GetRootObjects().ToDictionary(o => o.name, o => o.GetComponent<TextLabel>()!);
    }

    public void Dispose() => _game.Dispose();

    TextLabel title => _labels["Title"];

    /// <summary>
    /// Goes through the running game loop's assets, so Assert.Same can compare the result with the
    /// very font object on a label.
    /// </summary>
    static Font Font(string name) => GameLoop.current!.assets.Get<Font>(name);

    [Fact]
    public void EnablingDeliversTheTextWithItsVariablesAndTheLocalizedAssets()
    {
        Assert.Equal("Hello Ada", title.text);
        Assert.Same(Font("Latin"), title.font);
        Assert.Equal("LatinFace", title.fontSharedMaterial!.name);
        Assert.Equal("LatinSheet", title.styleSheet!.name);
    }

    [Fact]
    public void ALocaleSwitchReDeliversTextAndAssets()
    {
        // Labels are not touched here; the localizers have to react to the locale change
        // themselves.
        _game.loop.localization.currentLocale = "de";

        Assert.Equal("Hallo Ada", title.text);
        Assert.Same(Font("Fraktur"), title.font);
        Assert.Equal("FrakturFace", title.fontSharedMaterial!.name);
        Assert.Equal("FrakturSheet", title.styleSheet!.name);
        Assert.Equal("0 Punkte", _labels["Score"].text);
    }

    [Fact]
    public void AVariableChangeReDeliversTheText()
    {
        title.InsertString("name", "Bo");
        Assert.Equal("Hello Bo", title.text);

        // The variable a view keeps and sets every second.
        var name = title.GetVariable<StringVariable>("name")!;
        // The set goes straight to the variable object and not through the label, so the variable
        // has to notify the text that uses it.
        name.value = "Cy";
        Assert.Equal("Hello Cy", title.text);

        _labels["Score"].InsertVariable("points", 7);
        Assert.Equal("7 points", _labels["Score"].text);
    }

    [Fact]
    public void ADisabledLocalizerKeepsItsLastTextAndCatchesUpWhenEnabled()
    {
        var localizer = title.GetComponent<RichTextLocalizer>()!;

        // The changes that follow are stored in the reference and the loop but must not reach the
        // label until the localizer is enabled again.
        localizer.enabled = false;
        title.InsertString("name", "Bo");
        _game.loop.localization.currentLocale = "de";

        Assert.Equal("Hello Ada", title.text);
        Assert.Same(Font("Latin"), title.font);

        localizer.enabled = true;

        // One delivery covers both missed changes, the new name and the new locale.
        Assert.Equal("Hallo Bo", title.text);
        Assert.Same(Font("Fraktur"), title.font);
    }

    [Fact]
    public void SetStringEntryDeliversTheOtherEntry()
    {
        var localizer = title.GetComponent<RichTextLocalizer>()!;

        localizer.SetStringEntry("Farewell");

        // The variables belong to the reference and not to the entry, so Ada survives the change
        // of entry.
        Assert.Equal("Goodbye Ada", title.text);
        Assert.Equal("Farewell", localizer.localizedString.entry);
    }

    [Fact]
    public void EmptyAssetReferencesLeaveTheLabelsOwnAssets()
    {
        var score = _labels["Score"];

        // Score has no asset references, so a locale switch must deliver its text without clearing
        // the font.
        _game.loop.localization.currentLocale = "de";

        Assert.Same(Font("Own"), score.font);
        Assert.Null(score.styleSheet);
    }

    [Fact]
    public void AMissingEntryLeavesTheLabelTextWithOneWarning()
    {
        _game.loop.localization.currentLocale = "de";

        Assert.Equal("keep me", _labels["Lost"].text);
        // The lookup fails when the scene loads and again after the switch, but the warning is
        // logged only once.
        var warning = Assert.Single(_game.Logged(LogLevel.Warning));
        Assert.Contains("Nowhere", warning.message);
    }

    /// <summary>
    /// Each row holds a helper's name, the call, and whether that call throws on a label without a
    /// localizer. The InsertVariable overloads differ: the int one does nothing, while the string
    /// and bool ones throw.
    /// </summary>
    public static TheoryData<string, Action<TextLabel>, bool> HelpersWithoutLocalizer => new()
    {
        { "InsertVariable(int)", t => t.InsertVariable("n", 1), false },
        { "InsertVariables", t => t.InsertVariables(new Dictionary<string, LocalVariable> { ["n"] = new IntVariable() }), false },
        { "GetVariable", t => Assert.Null(t.GetVariable<IntVariable>("n")), false },
        { "InsertString", t => t.InsertString("n", "x"), true },
        { "InsertVariable(string)", t => t.InsertVariable("n", "x"), true },
        { "InsertVariable(bool)", t => t.InsertVariable("n", true), true },
    };

    [Theory]
    [MemberData(nameof(HelpersWithoutLocalizer))]
    public void OnlyTheIntInsertInsertVariablesAndGetVariableTolerateALabelWithoutLocalizer(string helper, Action<TextLabel> call, bool throws)
    {
        var bare = _labels["Bare"];

        if (throws)
        {
            var error = Assert.Throws<InvalidOperationException>(() => call(bare));
            // The message has to name the scene object so that the label at fault can be found.
            Assert.Contains("Bare", error.Message);
        }
        else call(bare);

        // Whether or not the call threw, the text must be untouched; the helper name is the
        // failure message that tells the rows apart.
        Assert.True(bare.text == "bare", helper);
    }

    [Fact]
    public void InsertVariablesSetsEveryPairUnderItsKeyReplacingSameNames()
    {
        var localizer = title.GetComponent<RichTextLocalizer>()!;
        localizer.SetStringEntry("Flags");
        // Kept to check further down that the variable object itself gets replaced.
        var replaced = localizer.localizedString.GetVariable("name");

        // The dictionary key wins over the variable's own name, so unused and the empty names
        // never show up.
        title.InsertVariables(new Dictionary<string, LocalVariable>
        {
            ["a"] = new StringVariable("unused", "1"),
            ["name"] = new StringVariable("", "Bo"),
            ["b"] = new IntVariable("", 2),
        });
        title.InsertVariable("open", true);

        // The pattern {a}{b}{open:open|shut} gives 1, then 2, then open, because the bool is true.
        Assert.Equal("12open", title.text);
        // A replaced variable keeps its position, and new ones follow in the order they were
        // inserted.
        Assert.Equal(["name", "a", "b", "open"], localizer.localizedString.variables.Select(v => v.name));
        Assert.NotSame(replaced, localizer.localizedString.GetVariable("name"));
    }

    [Fact]
    public void GetVariableNeedsAnExistingVariableOfTheAskedKind()
    {
        // With a localizer present a missing name throws, unlike the null result on a label that
        // has none.
        Assert.Throws<KeyNotFoundException>(() => title.GetVariable<StringVariable>("missing"));
        Assert.Throws<InvalidCastException>(() => title.GetVariable<IntVariable>("name"));
    }

    [Fact]
    public void AddingALocalizerAddsTheLabelItNeeds()
    {
        // The object starts without a label; the localizer has to bring one along, with an empty
        // reference of its own.
        var obj = new SceneObject("Fresh");

        var localizer = obj.AddComponent<RichTextLocalizer>();

        Assert.NotNull(obj.GetComponent<TextLabel>());
        Assert.True(localizer.localizedString.isEmpty);
    }

    [Fact]
    public void AnInstantiatedLabelHasVariablesOfItsOwn()
    {
        var copy = PlatformObject.Instantiate(title.sceneObject).GetComponent<TextLabel>()!;

        // If the copy shared its reference or variables with the original, this set would change
        // both labels.
        copy.InsertString("name", "Bo");

        Assert.Equal("Hello Bo", copy.text);
        Assert.Equal("Hello Ada", title.text);
    }

    [Fact]
    public void ASecondLocalizerOnOneLabelIsReported()
    {
        title.sceneObject.AddComponent<RichTextLocalizer>();

        // The mistake is logged as an error naming the object and does not throw, so the scene
        // keeps running.
        var error = Assert.Single(_game.Logged(LogLevel.Error));
        Assert.Contains("Title", error.message);
    }

    [Theory]
    [InlineData(null, "before")]
    [InlineData("", "before")]
    [InlineData("Hallo", "Hallo")]
    public void TheCallbackPassesOnlyNonEmptyTexts(string? delivered, string expected)
    {
        var text = "before";
        // HandleFor wraps the setter in a filter, so a null or empty delivery never reaches it and
        // the previous text stays.
        var handler = LocalizedStringCallback.HandleFor(t => text = t);

        handler(delivered);

        Assert.Equal(expected, text);
    }
}
