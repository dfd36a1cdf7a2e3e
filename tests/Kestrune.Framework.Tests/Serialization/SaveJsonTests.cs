/*
 * Checks the rules of SaveJson on small states: which members are written and under which names,
 * how a read merges into an existing state, and what it refuses. Tests call Serialize and Populate
 * directly and compare text or members; those that look at warnings or hooks need a GameFixture,
 * for its captured log or its main loop. A refusal takes one of two forms: malformed text raises
 * SaveJsonException, while an integer that fits no enumeration value is skipped with a warning and
 * the read goes on.
 */
using System.Text;
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;

namespace Kestrune.Framework.Tests.Serialization;

public class SaveJsonTests
{
    static readonly SaveJsonSettings s_pretty = new() { pretty = true };

    /// <summary>
    /// Logic gets a value although it is not saved, so that its absence from the text means
    /// something.
    /// </summary>
    static SampleState Sample() => new()
    {
        baseValue = 7,
        timestamp = 640_000_000_000_000_123,
        ratio = 5f,
        amount = 0.1,
        title = "Velmora",
        kind = SaveKind.Farm,
        marked = 11,
        named = 12,
        Auto = 13,
        Logic = 40,
        Backed = 14,
        items = [new() { v = 1, s = "a" }, new() { v = 2, s = "b" }],
        numbers = [1, 2, 3],
    };

    [Fact]
    public void Writing_follows_the_member_rules()
    {
        var text = Encoding.UTF8.GetString(SaveJson.Serialize(Sample(), s_pretty));

        Assert.Contains("\"timestamp\": 640000000000000123", text);
        Assert.Contains("\"ratio\": 5.0", text);
        // The comma belongs to the check: it rules out further digits after 0.1.
        Assert.Contains("\"amount\": 0.1,", text);
        Assert.Contains("\"kind\": 3", text);
        // The saved name is not the member's own here, nor for "nm" below. Files depend on these
        // names, so renaming a member must leave them as they are.
        Assert.Contains("\"_marked\": 11", text);
        Assert.Contains("\"nm\": 12", text);
        Assert.Contains("\"Auto\": 13", text);
        Assert.Contains("\"Backed\": 14", text);
        Assert.DoesNotContain("\"x\"", text);
        Assert.DoesNotContain("Logic", text);
        Assert.DoesNotContain("_hidden", text);
        Assert.DoesNotContain("beforeWrites", text);
        Assert.True(text.IndexOf("\"timestamp\"") < text.IndexOf("\"baseValue\""), "own members come before the base's");
        Assert.StartsWith("{\n    \"timestamp\"", text.Replace("\r\n", "\n"));
        Assert.DoesNotContain(" ", Encoding.UTF8.GetString(SaveJson.Serialize(Sample(), new SaveJsonSettings())).Replace("Velmora", ""));
    }

    [Fact]
    public void A_round_trip_keeps_every_saved_value()
    {
        var loaded = new SampleState();
        // Written indented and read with default settings, as layout makes no difference to a
        // read.
        SaveJson.Populate(loaded, SaveJson.Serialize(Sample(), s_pretty), new SaveJsonSettings());

        Assert.Equal(640_000_000_000_000_123, loaded.timestamp);
        Assert.Equal((7, 5f, 0.1, "Velmora", SaveKind.Farm), (loaded.baseValue, loaded.ratio, loaded.amount, loaded.title, loaded.kind));
        Assert.Equal((11, 12, 13, 14, 0), (loaded.marked, loaded.named, loaded.Auto, loaded.Backed, loaded.hidden));
        Assert.Equal([1, 2, 3], loaded.numbers);
        Assert.Equal(["a", "b"], loaded.items.Select(i => i.s));
    }

    [Fact]
    public void Reading_fills_lists_by_position_replaces_arrays_and_keeps_missing_members()
    {
        // Its text is missing from the JSON item at the same position, so it must survive while
        // its number changes from 9 to 1.
        var first = new SaveItem { v = 9, s = "kept" };
        var state = new SampleState { title = "designer", items = [first], numbers = [5, 6, 7, 8] };
        // The unknown member comes first and is nested, so the read has to skip it whole to reach
        // the rest.
        var json = """{ "unknown": { "a": [1, 2] }, "items": [ { "v": 1 }, { "v": 2, "s": "new" } ], "numbers": [ 1 ] }""";

        SaveJson.Populate(state, Encoding.UTF8.GetBytes(json), new SaveJsonSettings());

        // The list entry is filled in place, so whoever holds the item sees the new values.
        Assert.Same(first, state.items[0]);
        Assert.Equal((1, "kept"), (first.v, first.s));
        Assert.Equal((2, "new"), (state.items[1].v, state.items[1].s));
        // Unlike the list, the array takes the length of the text: four numbers become one.
        Assert.Equal([1], state.numbers);
        Assert.Equal("designer", state.title);
    }

    // Only the root's own members count: unknown names, metadata and nested members do not.
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{ "$id": "1", "unexpected": [1] }""", 0)]
    [InlineData("""{ "unexpected": 1, "title": "x", "slot": { "level": 2 }, "Auto": 3 }""", 3)]
    public void Reading_tells_how_many_of_the_roots_members_the_text_held(string json, int expected)
    {
        // In the last case title, slot and Auto make 3, while the unknown name and the level
        // inside slot add nothing. A result of 0 tells a caller that the text was valid but held
        // nothing for this state.
        Assert.Equal(expected, SaveJson.Populate(new SampleState(), Encoding.UTF8.GetBytes(json), new SaveJsonSettings()));
    }

    // Bytes unscrambled with the wrong key must be told from a JSON text, even one cut short.
    [Theory]
    [InlineData("{ \"timestamp\": 5 }", true)]
    [InlineData("\n  {\n    \"mapState\": {\n        \"elements\": [\n            {\n                \"k\": 120", true)]
    [InlineData("{", true)]
    [InlineData("{ \"timest", true)]
    [InlineData("[ 1, 2 ]", false)]
    [InlineData("timestamp", false)]
    [InlineData("{ timestamp: 5 }", false)]
    public void A_text_that_starts_as_a_json_object_is_told_from_one_that_does_not(string text, bool expected)
    {
        // A text cut inside its first name, or right after the brace, still passes. After the
        // brace a quoted name must follow, so the unquoted one fails.
        Assert.Equal(expected, SaveJson.StartsAsJsonObject(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void A_json_text_unscrambled_with_another_key_does_not_start_as_json()
    {
        var json = SaveJson.Serialize(Sample(), s_pretty);
        var scrambled = new Obfuscator(SaveKey.Parse(null)).Obfuscate(json, Obfuscator.ObfuscatorType.XOR);
        // The bytes 2, 7, 12 and so on up to 237, which fit a byte without wrapping.
        var other = new Obfuscator(Enumerable.Range(0, 48).Select(i => (byte)(i * 5 + 2)).ToArray());

        Assert.True(SaveJson.StartsAsJsonObject(json));
        // Unscrambling with the wrong key raises no error, it just yields other bytes, so looking
        // at how the text starts is what reveals it.
        Assert.False(SaveJson.StartsAsJsonObject(other.Deobfuscate(scrambled).Span));
    }

    [Fact]
    public void Shared_objects_and_known_types_round_trip_through_metadata()
    {
        var item = new SaveItem { v = 4 };
        var state = new SampleState { shared = item, sharedAgain = item, slot = new SpecialItem { level = 2, bonus = 3 } };
        var bytes = SaveJson.Serialize(state, new SaveJsonSettings());
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"$id\":\"1\"", text);
        Assert.Contains("{\"$ref\":\"1\"}", text);
        // The type name is needed because the slot can hold more than one type, and without it the
        // read could not know to create a SpecialItem.
        Assert.Contains("\"$type\":\"SpecialItem\"", text);

        var loaded = new SampleState();
        SaveJson.Populate(loaded, bytes, new SaveJsonSettings());

        // One object again, not two equal ones: the "$ref" is resolved to the object that carried
        // the "$id".
        Assert.Same(loaded.shared, loaded.sharedAgain);
        Assert.Equal(3, Assert.IsType<SpecialItem>(loaded.slot).bonus);
    }

    /// <summary>
    /// The dangling "$ref" fails although its "$id" follows, since references only reach back to
    /// objects already read. 1e300 fits a double but not the float it is read into, and 1e400 fits
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("truncated", """{ "timestamp": 5, "items": [ { "v": 1 """)]
    [InlineData("empty", "")]
    [InlineData("not an object", "[1, 2]")]
    [InlineData("text for a number", """{ "timestamp": "5" }""")]
    [InlineData("a float for a long", """{ "timestamp": 5.5 }""")]
    [InlineData("an object for a list", """{ "items": { "v": 1 } }""")]
    [InlineData("unlisted $type", """{ "slot": { "$type": "SampleState", "level": 1 } }""")]
    [InlineData("a type name that exists but is not listed", """{ "slot": { "$type": "System.IO.FileInfo" } }""")]
    [InlineData("dangling $ref", """{ "shared": { "$ref": "1" }, "sharedAgain": { "$id": "1", "v": 2 } }""")]
    [InlineData("$id after members", """{ "shared": { "v": 2, "$id": "1" } }""")]
    [InlineData("two values", """{ } { }""")]
    [InlineData("a value that is not finite", """{ "ratio": 1e300 }""")]
    [InlineData("a double beyond its range", """{ "amount": 1e400 }""")]
    [InlineData("a negative double beyond its range", """{ "amount": -1e400 }""")]
    public void Malformed_text_is_rejected(string why, string json)
    {
        // Records the exception instead of asserting its type at once, so that a failure names the
        // case and the type that came.
        var ex = Record.Exception(() => SaveJson.Populate(new SampleState(), Encoding.UTF8.GetBytes(json), new SaveJsonSettings()));
        Assert.True(ex is SaveJsonException, $"{why}: {ex?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// 4 is refused for the flags because the known bits, Read and Write, add up to 3.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": 7, "title": "read" }""", "kind", "7")]
    [InlineData("""{ "kind": -1, "title": "read" }""", "kind", "-1")]
    [InlineData("""{ "access": 4, "title": "read" }""", "access", "4")]
    [InlineData("""{ "kinds": [3, 5], "title": "read" }""", "kinds[1]", "5")]
    public void An_integer_that_names_no_enumeration_value_is_refused_alone(string json, string path, string value)
    {
        using var fx = new GameFixture();
        // Starts from values other than the refused ones, so that keeping them can be told from
        // resetting them.
        var state = new SampleState { kind = SaveKind.Farm, access = SaveAccess.Write, kinds = [SaveKind.None, SaveKind.Farm] };

        // The source name goes into the warning, and the check below uses it to pick out this
        // read's warnings.
        SaveJson.Populate(state, Encoding.UTF8.GetBytes(json), new SaveJsonSettings { source = "state.json" });

        // The title follows the refused number in the text, so "read" shows that the read carried
        // on past it.
        Assert.Equal((SaveKind.Farm, SaveAccess.Write, "read"), (state.kind, state.access, state.title));
        Assert.Equal(SaveKind.Farm, state.kinds[^1]);
        // Only warnings naming the file count: the log is process-wide, and a thread an earlier test left may still
        // write to it.
        var warning = Assert.Single(fx.Logged(LogLevel.Warning), e => e.message.Contains("state.json", StringComparison.Ordinal)).message;
        Assert.Contains($"\"{path}\" holds {value}", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_flags_enumeration_takes_any_combination_of_its_bits()
    {
        using var fx = new GameFixture();
        var state = new SampleState();

        // 3 is the Read and Write bits together and is accepted as a combination. In "kinds" the
        // same number is accepted as the single value Farm.
        SaveJson.Populate(state, Encoding.UTF8.GetBytes("""{ "access": 3, "kinds": [0, 3] }"""), new SaveJsonSettings());

        Assert.Equal(SaveAccess.Read | SaveAccess.Write, state.access);
        Assert.Equal([SaveKind.None, SaveKind.Farm], state.kinds);
        Assert.Empty(fx.Logged(LogLevel.Warning));
    }

    [Fact]
    public void Outside_input_honours_no_metadata()
    {
        var json = Encoding.UTF8.GetBytes("""{ "slot": { "$type": "SpecialItem" } }""");
        // SpecialItem is a listed type that loads when metadata is allowed, so the setting alone
        // causes the refusal.
        Assert.Throws<SaveJsonException>(() => SaveJson.Populate(new SampleState(), json, new SaveJsonSettings { allowMetadata = false }));
    }

    [Fact]
    public void Hooks_run_once_per_object_and_after_read_hooks_of_an_off_thread_load_run_on_the_main_thread()
    {
        using var fx = new GameFixture();
        var adapter = Events.Build.Component<JsonAdapter>();
        var state = new SampleState();
        var bytes = adapter.Serialize(state, adapter.OnPrepare());
        // One call of each hook for one object written.
        Assert.Equal((1, 1), (state.beforeWrites, state.afterWrites));

        int mainThread = Environment.CurrentManagedThreadId;
        var args = adapter.OnPrepare();
        // Runs on a pool thread while this thread keeps the fixture going through RunUntil.
        // Waiting on the task here instead would block the thread that the after-read hook has to
        // run on.
        var load = Task.Run(() => adapter.Deserialize(state, bytes, 0, bytes.Length, args));
        Assert.True(fx.RunUntil(() => load.IsCompleted, 1_000_000));

        // Passes the task's exception as the message, so a failed load shows its cause.
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.Equal((1, 1), (state.beforeReads, state.afterReads));
        // The thread noted by the hook itself: the read ran elsewhere, but its after-read hook
        // came back to the main thread.
        Assert.Equal(mainThread, state.afterReadThread);
    }
}
