/*
 * Runs the localization service against small JSON tables that the constructor writes into a
 * SceneFixture's content directory and loads before each test. English holds all the entries,
 * while German has only Hello and TitleFont, so a switch to "de" shows both a translation and the
 * fallback to English. The tests reach the service through GameLoop.current and check raw texts,
 * filled placeholders, change events and load errors. Dispose must put back the culture that the
 * constructor replaces.
 */
using System.Globalization;
using Platform.Core;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    readonly SceneFixture _game = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still captures the culture that
    /// was set before the test changed it.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LocalizationTests()
    {
        // Number formats depend on the culture: 2.5 must come out as "2.5", where a German culture
        // would write "2,5".
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        TypeRegistry.RegisterAssembly(typeof(LocalizationTests).Assembly);
        _game.WriteContent("localization/en/Game.json", """
            { "entries": { "Hello": "Hello, {player}!", "Only.English": "English only", "Count": "{count} huts, {0:0.0} s",
                           "Ready": "{ready:Ready|Not yet}", "Broken": "{missing} left" },
              "assets": { "TitleFont": "Serif" } }
            """);
        _game.WriteContent("localization/de/Game.json", """
            { "entries": { "Hello": "Hallo, {player}!" }, "assets": { "TitleFont": "Fraktur" } }
            """);
        _game.WriteContent("assets/Serif.json", """{ "$type": "Platform.Rendering.Font", "$name": "Serif", "family": "DejaVu Serif" }""");
        _game.WriteContent("assets/Fraktur.json", """{ "$type": "Platform.Rendering.Font", "$name": "Fraktur" }""");
        // Loads what was written above, so the files must come first. Requiring zero errors makes
        // a mistake in this shared content show up here and not as a puzzling failure in a test.
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _game.Dispose();
    }

    static LocalizationService service => GameLoop.current!.localization;

    [Fact]
    public void LooksUpTheCurrentLocaleThenTheFallbackAndReportsWhatIsMissing()
    {
        service.currentLocale = "de";

        Assert.Equal(["de", "en"], service.availableLocales);
        Assert.Equal("Hallo, {player}!", service.GetRawText("Game", "Hello"));
        // German has no such entry, so the text comes from the English table although the locale
        // is "de".
        Assert.Equal("English only", service.GetText("Game", "Only.English"));
        Assert.Null(service.GetText("Game", "Nowhere"));
        Assert.Null(service.GetText("NoSuchTable", "Hello"));
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "Count", "3 huts, 2.5 s" },
        { "Ready", "Ready" },
        { "Hello", "Hello, Ada!" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void FillsVariablesArgumentsFormatsAndFlagChoices(string entry, string expected)
    {
        // The same values go to each row. For Count, {count} takes 3 by name and {0:0.0} takes 2.5
        // from the argument list by position; for Ready, a true flag picks the text before the
        // bar.
        LocalVariable[] variables = [new IntVariable("count", 3), new BoolVariable("ready", true), new StringVariable("player", "Ada")];

        Assert.Equal(expected, service.GetText("Game", entry, variables, [2.5]));
    }

    [Fact]
    public void APlaceholderWithoutValueStaysAsWrittenWithOneWarning()
    {
        Assert.Equal("{missing} left", service.GetText("Game", "Broken"));
        // The repeated call gives the warning a second chance to be logged; Assert.Single below
        // fails if it is.
        Assert.Equal("{missing} left", service.GetText("Game", "Broken"));
        // A doubled brace stands for one literal brace, so four become two and nothing is looked
        // up.
        Assert.Equal("{{ kept }}", TextFormatter.Format("{{{{ kept }}}}", null, null, CultureInfo.InvariantCulture, out var none));
        Assert.Null(none);

        Assert.Single(_game.log.At(LogLevel.Warning), e => e.message.Contains("Game/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void AReferenceDeliversItsTextOnSubscribingAndOnEveryLocaleOrVariableChange()
    {
        var player = new StringVariable("player", "Ada");
        var hello = new LocalizedString("Game", "Hello") { variables = [player] };
        var delivered = new List<string?>();
        void Handler(string? text) => delivered.Add(text);

        // Subscribing delivers "Hello, Ada!" at once. The next three steps deliver one text each:
        // the new player, the German table, then the English fallback for the new entry. The two
        // changes after unsubscribing must add nothing to the list.
        hello.StringChanged += Handler;
        player.value = "Bo";
        service.currentLocale = "de";
        hello.SetEntry("Only.English");
        hello.StringChanged -= Handler;
        service.currentLocale = "en";
        player.value = "Cy";

        Assert.Equal(["Hello, Ada!", "Hello, Bo!", "Hallo, Bo!", "English only"], delivered);
    }

    [Fact]
    public void AnAssetEntryNamesAnAssetPerLocale()
    {
        var title = new LocalizedFont { table = "Game", entry = "TitleFont" };
        var fonts = new List<string?>();

        title.AssetChanged += f => fonts.Add(f?.name);
        service.currentLocale = "de";

        Assert.Equal(["Serif", "Fraktur"], fonts);
        Assert.Null(new LocalizedFont { table = "Game", entry = "Nothing" }.LoadAsset());
    }

    public sealed class Greeter : Component
    {
        public LocalizedString greeting = new();
    }

    [Fact]
    public void ReferencesAndTheirVariablesComeFromContent()
    {
        // The plus sign in the type name is how reflection writes a nested type, so renaming or
        // moving Greeter breaks this scene.
        _game.WriteContent("scenes/Greeting.scene.json", """
            { "objects": [ { "name": "G", "components": [ { "$type": "Platform.Tests.Localization.LocalizationTests+Greeter",
              "greeting": { "table": "Game", "entry": "Hello",
                            "variables": [ { "$type": "Platform.Localization.StringVariable", "name": "player", "_value": "Dee" } ] } } ] } ] }
            """);

        SceneManager.LoadScene("Greeting");

        Assert.Equal("Hello, Dee!", SceneManager.FindObjectOfType<Greeter>()!.greeting.GetLocalizedString());
    }

    [Fact]
    public void ABrokenTableIsAContentErrorNotACrash()
    {
        // The outer object is never closed, which is what makes the parser report malformed JSON.
        _game.WriteContent("localization/en/Bad.json", """{ "entries": { "A": 3 }, "extra": 1 """);
        var errors = new ContentErrors(logEach: false);

        // The directory also holds the sound tables, so this load checks that one bad file is
        // reported and that the English texts can still be read afterwards.
        service.LoadAll(Path.Combine(_game.contentDirectory, "localization"), errors);

        Assert.Contains(errors.errors, e => e.file.EndsWith("Bad.json", StringComparison.Ordinal) && e.message.Contains("malformed JSON", StringComparison.Ordinal));
        Assert.Equal("English only", service.GetText("Game", "Only.English"));
    }
}
