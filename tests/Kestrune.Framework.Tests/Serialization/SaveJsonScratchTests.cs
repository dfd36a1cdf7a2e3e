/*
 * Checks SaveJsonScratch.Populate against SaveJson.Populate, the direct read it must match when
 * the text is clean. Sample builds a state in which two members hold one object, and Saved turns a
 * state into text so that two states, or one state before and after, can be compared whole. Text
 * alone cannot show whether an object was replaced by an equal one, so the tests also keep
 * references from before the read and compare identities.
 */
using System.Text;
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Serialization;

/// <summary>Reading through a scratch copy: a clean text lands as a direct read would, a faulty one changes nothing.</summary>
public class SaveJsonScratchTests
{
    /// <summary>Equal by its count alone, as an amount is equal by its number whatever its currency.</summary>
    public struct Tally : IEquatable<Tally>
    {
        public int count;
        public string? unit;

        /// <summary>
        /// Leaves the unit out, so 3 "sacks" equals 3 "crates". The last test depends on this.
        /// </summary>
        public readonly bool Equals(Tally other) => count == other.count;

        public override readonly bool Equals(object? obj) => obj is Tally other && Equals(other);

        public override readonly int GetHashCode() => count;
    }

    public sealed class Ledger
    {
        public Tally tally = new() { count = 3, unit = "sacks" };
    }

    /// <summary>
    /// With metadata off, a "$ref" in the text is an error, which one of the faulty cases relies
    /// on.
    /// </summary>
    static readonly SaveJsonSettings s_outside = new() { allowMetadata = false };

    static SampleState Sample()
    {
        var common = new SaveItem { v = 1, s = "common" };
        return new()
        {
            title = "Velmora",
            Logic = 40,
            items = [new() { v = 1, s = "a" }, new() { v = 2, s = "b" }],
            numbers = [1, 2, 3],
            shared = common,
            sharedAgain = common,
        };
    }

    // The save rules' own writing shows every member, and "$ref" where one object is reached twice.
    static string Saved(SampleState state) => Encoding.UTF8.GetString(SaveJson.Serialize(state, new SaveJsonSettings()));

    /// <summary>
    /// The first case changes two items in part and adds a third: the result is 9 "a", 2 "c", and a
    /// new item with 3.
    /// </summary>
    [Theory]
    [InlineData("""{ "items": [ { "v": 9 }, { "s": "c" }, { "v": 3 } ] }""")]
    [InlineData("""{ "shared": { "v": 5 } }""")]
    [InlineData("""{ "sharedAgain": null, "slot": { "level": 2 } }""")]
    [InlineData("""{ "slot": null, "numbers": [4], "title": null, "Logic": 8, "nm": 2 }""")]
    public void ACleanTextLandsAsADirectReadWouldAndKeepsTheObjectsItReadInto(string json)
    {
        // A second, equal state read directly serves as the expected result.
        var direct = Sample();
        SaveJson.Populate(direct, Encoding.UTF8.GetBytes(json), s_outside);
        var state = Sample();
        // Held from before the read, because other code may keep references to these objects and
        // must see the new values through them.
        var (items, first, common) = (state.items, state.items[0], state.shared);

        SaveJsonScratch.Populate(state, Encoding.UTF8.GetBytes(json), s_outside);

        Assert.Equal(Saved(direct), Saved(state));
        Assert.Same(items, state.items);
        Assert.Same(first, state.items[0]);
        Assert.Same(common, state.shared);
    }

    /// <summary>
    /// The good values come ahead of the fault, so a read that wrote straight into the state would
    /// leave traces: the first case has changed two items and begun a third when "x" fails.
    /// </summary>
    [Theory]
    [InlineData("""{ "items": [ { "v": 9 }, { "s": "c" }, { "v": "x" } ] }""")]
    [InlineData("""{ "shared": { "v": 5 }, "ratio": "x" }""")]
    [InlineData("""{ "slot": { "level": 2 }, "numbers": [1, "x"] }""")]
    [InlineData("""{ "title": "changed", "sharedAgain": null, "timestamp": 1.5 }""")]
    [InlineData("""{ "Logic": 8, "shared": { "$ref": "1" } }""")]
    public void AFaultyTextLeavesEveryObjectAsItWas(string json)
    {
        var state = Sample();
        var before = Saved(state);
        var (items, first, slot, common) = (state.items, state.items[0], state.slot, state.shared);

        Assert.Throws<SaveJsonException>(() => SaveJsonScratch.Populate(state, Encoding.UTF8.GetBytes(json), s_outside));

        Assert.Equal(before, Saved(state));
        Assert.Equal(2, state.items.Count);
        Assert.Same(items, state.items);
        Assert.Same(first, state.items[0]);
        Assert.Same(slot, state.slot);
        // Compares sharedAgain with the object taken from shared, so it also shows that the two
        // members still hold one object.
        Assert.Same(common, state.sharedAgain);
    }

    /// <summary>
    /// Copying back only the members that compare as changed would fail here: the new tally equals
    /// the old one by its count of 3, and "crates" would be lost.
    /// </summary>
    [Fact]
    public void AValueEqualByPartOfItStillTakesEveryMemberTheTextGives()
    {
        var ledger = new Ledger();

        SaveJsonScratch.Populate(ledger, """{ "tally": { "unit": "crates" } }"""u8, s_outside);

        Assert.Equal((3, "crates"), (ledger.tally.count, ledger.tally.unit));
    }
}
