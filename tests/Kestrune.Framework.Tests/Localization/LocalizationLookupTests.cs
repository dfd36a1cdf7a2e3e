/*
 * Covers text lookup below LocalizableString: by table and key, through a LocalizedString that may
 * be null or empty, and as the raw table entry, along with the typed variable setters. The
 * constructor writes an English table and a much smaller German one, so a German lookup for a
 * missing key has to reach the English text. Warnings are part of what is checked, as some lookups
 * must log exactly one and others none.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Localization;

namespace Kestrune.Framework.Tests.Localization;

public sealed class LocalizationLookupTests : IDisposable
{
    const string Table = "Tirvan Strings";

    readonly GameFixture _game = new();

    public LocalizationLookupTests()
    {
        _game.WriteContent($"localization/en/{Table}.json", """
            { "entries": { "StatItem.Power": "Power", "StatItem.Blank": "", "StatItem.Slot": "Slot {0}",
                           "Count": "{n} of {total}: {done:yes|no}", "OnlyEnglish": "Harbour" } }
            """);
        // Only the Power entry is translated; everything else read in German goes through the
        // fallback locale.
        _game.WriteContent($"localization/de/{Table}.json", """{ "entries": { "StatItem.Power": "Kraft" } }""");
        _game.LoadContent();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// In the first and last row the default differs from the translation by its lower-case p,
    /// which shows where the result came from.
    /// </summary>
    [Theory]
    [InlineData(Table, "StatItem.Power", "power", "Power")]
    [InlineData(Table, "StatItem.Missing", "Missing", "Missing")]
    [InlineData(Table, "StatItem.Blank", "Blank", "Blank")] // an empty text falls back too
    [InlineData("No Such Table", "StatItem.Power", "power", "power")]
    public void TheTableAndKeyLookupFallsBackToTheDefault(string table, string key, string def, string expected)
    {
        Assert.Equal(expected, LocalizationExtensions.GetLocalizedStringOrDefault(table, key, def));
    }

    [Fact]
    public void TheTableAndKeyLookupFollowsTheLocaleAndItsFallback()
    {
        _game.loop.localization.currentLocale = "de";

        Assert.Equal("Kraft", LocalizationExtensions.GetLocalizedStringOrDefault(Table, "StatItem.Power", "Power"));
        // Harbour with a capital is the English entry; the lower-case default would mean the
        // fallback locale was skipped.
        Assert.Equal("Harbour", LocalizationExtensions.GetLocalizedStringOrDefault(Table, "OnlyEnglish", "harbour"));
    }

    [Fact]
    public void TheTableAndKeyLookupPassesNoArgumentsSoAPlaceholderStaysWithOneWarning()
    {
        Assert.Equal("Slot {0}", LocalizationExtensions.GetLocalizedStringOrDefault(Table, "StatItem.Slot", "Slot"));
        // Repeated on purpose: the two lookups together may log only one warning.
        Assert.Equal("Slot {0}", LocalizationExtensions.GetLocalizedStringOrDefault(Table, "StatItem.Slot", "Slot"));

        Assert.Single(_game.Logged(LogLevel.Warning));
    }

    [Fact]
    public void AnEmptyOrMissingReferenceGivesTheDefaultAndArgumentsFormatIt()
    {
        // The lookup is an extension method, so it can be called on a null reference.
        LocalizedString? none = null;
        var empty = new LocalizedString();
        var missing = new LocalizedString(Table, "Nowhere");

        // Without arguments the default is returned unformatted and keeps its {0}; with an
        // argument of 3, as below, it is formatted to 3 farms.
        Assert.Equal("{0} farms", none.GetLocalizedStringOrDefault("{0} farms"));
        Assert.Equal("{0} farms", empty.GetLocalizedStringOrDefault("{0} farms"));
        Assert.Equal("3 farms", empty.GetLocalizedStringOrDefault("{0} farms", 3));
        Assert.Equal("3 farms", missing.GetLocalizedStringOrDefault("{0} farms", 3));
        Assert.Equal("3 farms", none.GetLocalizedStringOrDefault("{0} farms", 3));
        // A null default stays null even when arguments are given.
        Assert.Null(empty.GetLocalizedStringOrDefault(null, 3));
        // Nowhere is a missing entry, yet asking with a default at hand must not log anything.
        Assert.Empty(_game.Logged(LogLevel.Warning));
    }

    [Fact]
    public void CurrentEntryComesFromTheCurrentLocaleElseTheFallback()
    {
        _game.loop.localization.currentLocale = "de";

        var translated = new LocalizedString(Table, "StatItem.Power").GetCurrentEntry();
        var fallback = new LocalizedString(Table, "OnlyEnglish").GetCurrentEntry();

        Assert.Equal(new StringTableEntry(Table, "StatItem.Power", "de", "Kraft"), translated);
        // The entry records the locale that supplied the text, so it says en although the current
        // locale is de.
        Assert.Equal(new StringTableEntry(Table, "OnlyEnglish", "en", "Harbour"), fallback);
        Assert.Null(new LocalizedString(Table, "Nowhere").GetCurrentEntry());
        Assert.Null(new LocalizedString().GetCurrentEntry());
    }

    [Fact]
    public void TheCurrentEntryIsTheRawTextBeforePlaceholdersAreFilled()
    {
        var count = new LocalizedString(Table, "Count");
        // A set variable makes the check meaningful: n has a value, and the raw text must still
        // show {n}.
        count.SetInt("n", 1);

        Assert.Equal("{n} of {total}: {done:yes|no}", count.GetCurrentEntry()!.value);
    }

    [Fact]
    public void SettersCreateMissingVariablesOfTheirKindAndTheTextIsDeliveredAgain()
    {
        var count = new LocalizedString(Table, "Count");
        var delivered = new List<string?>();
        // Subscribing already delivers the text once, before any variable is set.
        count.StringChanged += delivered.Add;

        count.SetInt("n", 2);
        count.SetInt("total", 5);
        count.SetBool("done", true);
        count.SetInt("n", 3);

        // The setter used decides the kind of the new variable. Setting n twice adds it only once.
        Assert.Equal(["IntVariable", "IntVariable", "BoolVariable"], count.variables.Select(v => v.GetType().Name));
        // The done variable is true, so the {done:yes|no} placeholder picks its first option.
        Assert.Equal("3 of 5: yes", delivered[^1]);
        // Once at subscription, then once per set: a new variable arrives with its value, not empty first.
        Assert.Equal(5, delivered.Count);
    }

    [Fact]
    public void SettingAnExistingVariableKeepsTheSameVariableObject()
    {
        var count = new LocalizedString(Table, "Count");
        count.SetString("who", "Ada");
        var variable = count.GetVariable("who");

        count.SetString("who", "Bo");

        // Code that holds on to the variable object therefore keeps seeing the current value after
        // a set.
        Assert.Same(variable, Assert.Single(count.variables));
        Assert.Equal("Bo", ((StringVariable)variable!).value);
    }

    /// <summary>
    /// Each setter here meets n as an existing IntVariable; neither may convert or replace it.
    /// </summary>
    public static TheoryData<Action<LocalizedString>> WrongKinds => new()
    {
        r => r.SetString("n", "two"),
        r => r.SetBool("n", true),
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void SettingAVariableOfAnotherKindIsMisuse(Action<LocalizedString> set)
    {
        var count = new LocalizedString(Table, "Count");
        count.SetInt("n", 1);

        var error = Assert.Throws<InvalidCastException>(() => set(count));

        // The message has to name the kind that is already there, and the failed set must leave
        // the old value of 1.
        Assert.Contains("IntVariable", error.Message);
        Assert.Equal(1, ((IntVariable)count.GetVariable("n")!).value);
    }
}
