/*
 * Checks which text a LocalizableString yields: the translation its reference points to, or else
 * its default. The constructor writes an English and a German table plus two config assets into
 * the fixture and then loads them. Tests build values by hand or take them from the configs, and
 * read them as a property, as a string conversion or with arguments. The locale set on the game
 * loop selects the table, while the en-US culture only affects how numbers in a formatted default
 * look.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Localization;

namespace Kestrune.Framework.Tests.Localization;

public sealed class LocalizableStringTests : IDisposable
{
    const string Table = "Tirvan Strings";

    readonly GameFixture _game = new();
    readonly CultureScope _culture = new("en-US");

    public LocalizableStringTests()
    {
        // Blank is present but empty and Nowhere is absent, so both ways of falling back can be
        // tested. OnlyEnglish has no German counterpart below.
        _game.WriteContent($"localization/en/{Table}.json", """
            { "entries": { "Farm": "Farmstead", "Blank": "", "Built": "Built {0} of {1}", "Hello": "Hello {name}", "OnlyEnglish": "Harbour" } }
            """);
        _game.WriteContent($"localization/de/{Table}.json", """
            { "entries": { "Farm": "Bauernhof", "Blank": "", "Built": "{0} von {1} gebaut", "Hello": "Hallo {name}" } }
            """);
        // A config whose title names an entry and fills its variable, and one with a plain text only.
        _game.WriteContent("assets/Mill.json", $$"""
            { "$type": "Kestrune.Framework.Tests.Localization.TitledConfig", "$name": "Mill",
              "title": { "default": "Mill of {name}",
                "localized": { "table": "{{Table}}", "entry": "Hello",
                  "variables": [ { "$type": "Platform.Localization.StringVariable", "name": "name", "_value": "Ada" } ] } } }
            """);
        _game.WriteContent("assets/Well.json", """
            { "$type": "Kestrune.Framework.Tests.Localization.TitledConfig", "$name": "Well", "title": { "default": "Well" } }
            """);
        // Content has to be written before this call, since the tests read what it loads.
        _game.LoadContent();
    }

    public void Dispose()
    {
        _culture.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Gives a value both sources at once, so a test can tell from the text which one was used.
    /// </summary>
    static LocalizableString Text(string def, string table, string entry) =>
        new() { @default = def, localized = new LocalizedString(table, entry) };

    [Theory]
    [InlineData(Table, "Farm", "Farmstead")] // a translation wins
    [InlineData(Table, "Blank", "farm")] // an empty translation falls back
    [InlineData(Table, "Nowhere", "farm")] // a missing entry falls back
    [InlineData("No Such Table", "Farm", "farm")]
    [InlineData(Table, "", "farm")] // an entry-less reference is empty
    [InlineData("", "Farm", "farm")]
    public void ReadsTheTranslationElseTheDefault(string table, string entry, string expected)
    {
        // The default is lower-case farm and the translation is Farmstead, so neither can pass for
        // the other.
        var text = Text("farm", table, entry);

        Assert.Equal(expected, text.localizedString);
        Assert.Equal(expected, text.ToString());
        Assert.Equal(expected, (string)text);
    }

    [Fact]
    public void PlainTextReadsAsItselfAndHasAnEmptyReference()
    {
        // The conversion from string fills the default and adds an empty reference, not a null
        // one.
        LocalizableString text = "Quarry";

        Assert.Equal("Quarry", (string)text);
        Assert.NotNull(text.localized);
        Assert.True(text.localized.isEmpty);
    }

    [Fact]
    public void ANeverFilledValueReadsAsNothingWithoutFailing()
    {
        // A default struct runs no initializer, so both its default text and its reference are
        // null; reading must cope with that.
        LocalizableString text = default;

        Assert.Equal("", text.localizedString);
        // Only an empty string counts as empty, and the default here is null.
        Assert.False(text.isEmpty);
        Assert.Equal("", text.GetLocalizedString(1));
    }

    [Fact]
    public void TheCurrentLocaleDecidesAndAMissingEntryFallsBackToEnglish()
    {
        var farm = Text("farm", Table, "Farm");
        var harbour = Text("harbour", Table, "OnlyEnglish");

        // Both values were built before the switch, so the locale must be looked up when the text
        // is read.
        _game.loop.localization.currentLocale = "de";

        Assert.Equal("Bauernhof", farm.localizedString);
        // The capital H shows that the English table is tried before the value's own default,
        // harbour.
        Assert.Equal("Harbour", harbour.localizedString);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(" ", false)]
    [InlineData("Farm", false)]
    [InlineData(null, false)] // no default is not an empty one
    public void IsEmptyLooksAtTheDefaultOnly(string? def, bool expected)
    {
        // A reference to a real translation does not make an empty default non-empty.
        var text = new LocalizableString { @default = def, localized = new LocalizedString(Table, "Farm") };

        Assert.Equal(expected, text.isEmpty);
    }

    [Fact]
    public void ArgumentsFillTheTranslationElseTheDefault()
    {
        LocalizableString plain = "{0} houses";
        var translated = Text("{0} of {1}", Table, "Built");
        // The entry's translation is empty, so the arguments must go into the default, whose word
        // order differs from the translated pattern.
        var blank = Text("{0} of {1} built", Table, "Blank");

        Assert.Equal("3 houses", plain.GetLocalizedString(3));
        Assert.Equal("Built 2 of 5", translated.GetLocalizedString(2, 5));
        Assert.Equal("2 of 5 built", blank.GetLocalizedString(2, 5));
        // The default is formatted in the device's culture.
        LocalizableString grouped = "{0:N1} gold";
        // N1 groups thousands and keeps one decimal, which gives 1,234.5 only because the fixture
        // fixes en-US.
        Assert.Equal("1,234.5 gold", grouped.GetLocalizedString(1234.5));
    }

    [Fact]
    public void ADefaultThatIsNoFormatIsShownAsWrittenWithOneWarning()
    {
        LocalizableString quest = "Reach {target} gold";

        Assert.Equal("Reach {target} gold", quest.GetLocalizedString(5));
        // The second read gives the same text but must not log the warning again.
        Assert.Equal("Reach {target} gold", quest.GetLocalizedString(5));

        var warning = Assert.Single(_game.Logged(LogLevel.Warning));
        Assert.Contains("Reach {target} gold", warning.message);
    }

    [Fact]
    public void VariablesAndArgumentsSetOnTheTextReachItsTranslation()
    {
        var hello = Text("hi", Table, "Hello");
        var built = Text("built", Table, "Built");

        // The key passed to SetVariable decides which placeholder is filled; the variable's own
        // name, ignored here, has no effect.
        hello.SetVariable("name", new StringVariable("ignored", "Ada"));
        built.SetArguments([4, 9]);

        Assert.Equal("Hello Ada", hello.localizedString);
        Assert.Equal("Built 4 of 9", built.localizedString);
        Assert.Equal("Ada", ((StringVariable)hello.localized!.GetVariable("name")!).value);
    }

    [Fact]
    public void SettingAVariableOnANeverFilledValueGivesItAReference()
    {
        var config = new TitledConfig();

        // The value is a struct and starts without a reference. The new reference is only kept
        // because the call works on config.title in place; on a copy it would be lost.
        config.title.SetVariable("n", new IntVariable("n", 3));
        config.title.InsertVariable("who", "Ada");

        Assert.NotNull(config.title.localized);
        Assert.Equal(["n", "who"], config.title.localized.variables.Select(v => v.name));
    }

    [Fact]
    public void InsertVariableSetsAndReplacesVariablesOfTheEntry()
    {
        var hello = Text("hi", Table, "Hello");

        hello.InsertVariable("name", "Ada");
        // A second insert under the same name replaces the value, so the list holds only name and
        // count at the end.
        hello.InsertVariable("name", "Bo");
        // The entry has no placeholder for count; the variable is stored all the same and leaves
        // the text unchanged.
        hello.InsertVariable("count", 7);

        Assert.Equal("Hello Bo", hello.localizedString);
        Assert.Equal(2, hello.localized!.variables.Count);
        Assert.Equal(7, ((IntVariable)hello.localized.GetVariable("count")!).value);
    }

    [Fact]
    public void SetDefaultReplacesTheDefaultText()
    {
        LocalizableString text = "old";

        text.SetDefault("new");

        Assert.Equal("new", (string)text);
    }

    [Fact]
    public void ConfigContentFillsTheTextWithItsEntryAndVariables()
    {
        var mill = _game.loop.assets.Get<TitledConfig>("Mill");
        var well = _game.loop.assets.Get<TitledConfig>("Well");

        // The default keeps its raw {name}; variables are only filled in when the text is read
        // through the entry.
        Assert.Equal("Mill of {name}", mill.title.@default);
        Assert.Equal("Hello Ada", (string)mill.title);
        Assert.Equal("Well", (string)well.title);
        _game.loop.localization.currentLocale = "de";
        // The variable loaded with the config belongs to the reference, so it also fills the
        // German pattern.
        Assert.Equal("Hallo Ada", (string)mill.title);
    }
}
