/*
 * Pins the writer's output by comparing a fixed state with the text in Compact. EveryKind adds its
 * own members to those of SampleState, Fixed fills in the inherited ones, and Compact spells out
 * the result, so a change to any of the three needs a matching change in the others. The indented
 * form is reduced to Compact by Unindent, the scrambled form is Compact XORed with the key, and a
 * read of Compact must save back to it. The last tests cover two reading rules: how lists keep or
 * lose their tail, and how whole-number members cut fractions.
 */
using System.Text;
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Serialization;

/// <summary>
/// The exact bytes a fixed state saves to, compact and indented, plain and scrambled: players' files written by one
/// build are read by the next, so a faster writer must not move a byte.
/// </summary>
public class SaveJsonBytesTests
{
    public struct Pair
    {
        public int a;
        public double b;
    }

    /// <summary>Every kind of member the save file holds, with the values that format in their own way.</summary>
    public sealed class EveryKind : SampleState
    {
        public bool on = true;
        public bool off;
        /// <summary>
        /// Above int.MaxValue, so a writer that went through int would give -1.
        /// </summary>
        public uint big = uint.MaxValue;
        public short small = -32768;
        public byte octet = 255;
        public int negative = -17;
        /// <summary>
        /// Its positive counterpart does not fit in a long, so a writer that negates first and then
        /// prints digits would overflow.
        /// </summary>
        public long longest = long.MinValue;
        /// <summary>
        /// Written as 1E-07, with a two-digit exponent.
        /// </summary>
        public float tiny = 1e-7f;
        /// <summary>
        /// Written as 0.33333334, the short form that reads back to the same float. Widening it to
        /// double first would give more digits.
        /// </summary>
        public float third = 1f / 3;
        public double huge = 1e300;
        /// <summary>
        /// Must keep its sign and be written as -0.0, although it compares equal to 0.
        /// </summary>
        public double negativeZero = -0.0;
        /// <summary>
        /// Floating-point members with a whole value still get a decimal part: -42.0.
        /// </summary>
        public double whole = -42;
        public string? none;
        public string escaped = "quote \" slash \\ tab \t line \n é ☃ </tag>";
        public Pair pair = new() { a = 3, b = 0.25 };
        public Pair[] pairs = [new() { a = 1, b = 2 }];
        public List<double> doubles = [0.1, 2, -3.5];
        public List<string?> texts = ["x", null];
        public SaveItem?[] itemArray = [new() { v = 8, s = "e" }, null];
        /// <summary>
        /// Enumerations are written as numbers, so the two bits together give 3.
        /// </summary>
        public List<SaveAccess> flags = [SaveAccess.Read | SaveAccess.Write];
        /// <summary>
        /// Null members are written as null and not left out, which lets a read clear a value that
        /// was set.
        /// </summary>
        public int[]? noArray;
        public List<int>? noList;
        public SaveItem? noItem;
    }

    public sealed class Counted
    {
        [WholeNumber] public double count;
        [WholeNumber] public float part;
        /// <summary>
        /// Not marked, as a control: it must keep its fraction when the other two lose theirs.
        /// </summary>
        public double exact;
    }

    static EveryKind Fixed()
    {
        // Reached from three places. The list comes first in the text and gets the object with
        // "$id", and the other two become "$ref". The list's other item is reached once and gets
        // no "$id".
        var item = new SaveItem { v = 4, s = "shared" };
        return new EveryKind
        {
            baseValue = 7,
            timestamp = 640_000_000_000_000_123,
            ratio = 5f,
            amount = 0.1,
            title = "Velmora",
            kind = SaveKind.Farm,
            access = SaveAccess.Write,
            kinds = [SaveKind.Farm, SaveKind.None],
            marked = 11,
            named = 12,
            Auto = 13,
            Backed = 14,
            items = [new() { v = 1, s = "a" }, item],
            numbers = [1, -2, int.MaxValue],
            slot = new SpecialItem { level = 2, bonus = 3 },
            shared = item,
            sharedAgain = item,
        };
    }

    /// <summary>
    /// A type's own members come before its base's, which is why "on" leads, "baseValue" ends the
    /// text and "bonus" precedes "level". Fields come before properties such as "Auto".
    /// </summary>
    const string Compact =
        """{"on":true,"off":false,"big":4294967295,"small":-32768,"octet":255,"negative":-17,"longest":-9223372036854775808""" +
        ""","tiny":1E-07,"third":0.33333334,"huge":1E+300,"negativeZero":-0.0,"whole":-42.0,"none":null""" +
        ""","escaped":"quote \u0022 slash \\ tab \t line \n \u00E9 \u2603 \u003C/tag\u003E","pair":{"a":3,"b":0.25}""" +
        ""","pairs":[{"a":1,"b":2.0}],"doubles":[0.1,2.0,-3.5],"texts":["x",null]""" +
        ""","itemArray":[{"v":8,"s":"e"},null],"flags":[3],"noArray":null,"noList":null,"noItem":null""" +
        ""","timestamp":640000000000000123,"ratio":5.0,"amount":0.1,"title":"Velmora","kind":3,"access":2,"kinds":[3,0]""" +
        ""","_marked":11,"nm":12,"items":[{"v":1,"s":"a"},{"$id":"1","v":4,"s":"shared"}]""" +
        ""","numbers":[1,-2,2147483647],"slot":{"$type":"SpecialItem","bonus":3,"level":2},"shared":{"$ref":"1"}""" +
        ""","sharedAgain":{"$ref":"1"},"Auto":13,"Backed":14,"baseValue":7}""";

    [Fact]
    public void A_fixed_state_saves_to_the_same_compact_bytes()
    {
        Assert.Equal(Compact, Encoding.UTF8.GetString(SaveJson.Serialize(Fixed(), new SaveJsonSettings())));
    }

    [Fact]
    public void A_fixed_state_saves_to_the_same_indented_bytes()
    {
        var text = Encoding.UTF8.GetString(SaveJson.Serialize(Fixed(), new SaveJsonSettings { pretty = true }));

        Assert.StartsWith("{\n    \"on\": true,\n    \"off\": false,\n", text, StringComparison.Ordinal);
        Assert.Contains("\n    \"pair\": {\n        \"a\": 3,\n        \"b\": 0.25\n    },\n", text, StringComparison.Ordinal);
        // Floats in a list stay on the list's first line, as files have always had them.
        Assert.Contains("\n    \"doubles\": [0.1,2.0,-3.5\n    ],\n", text, StringComparison.Ordinal);
        // The object sits two levels deep at eight blanks and its members at twelve.
        Assert.Contains("\n        {\n            \"a\": 1,\n            \"b\": 2.0\n        }\n", text, StringComparison.Ordinal);
        Assert.EndsWith("\n    \"baseValue\": 7\n}", text, StringComparison.Ordinal);
        // Blanks and line breaks are all that set it apart from the compact form.
        Assert.Equal(Compact, Unindent(text));
    }

    // Scrambled after the write, or as the text leaves the writer's buffer: the same file either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scrambled_save_is_the_header_and_the_compact_bytes_xored_with_the_key(bool inTheWriter)
    {
        var key = SaveKey.Parse(null);
        var obfuscator = new Obfuscator(key);
        var plain = Encoding.UTF8.GetBytes(Compact);
        var scrambled = inTheWriter
            ? SaveJson.Serialize(Fixed(), new SaveJsonSettings(), obfuscator)
            : obfuscator.Obfuscate(SaveJson.Serialize(Fixed(), new SaveJsonSettings()), Obfuscator.ObfuscatorType.XOR);

        Assert.Equal(new byte[] { 0, 0, 0, 0xFD }, scrambled[..4]);
        // The key position counts from the first byte after the header, so file byte 4 pairs with
        // key[0], and the key starts over once its length is used up.
        Assert.Equal(plain.Select((b, n) => (byte)(b ^ key[n % key.Length])), scrambled[4..]);
    }

    [Fact]
    public void Every_kind_reads_back_over_other_values_and_saves_the_same_bytes_again()
    {
        // Starts from other values, and from lists both empty and filled, so a member the read
        // skips shows up in the second save.
        var state = new EveryKind
        {
            on = false, off = true, big = 1, small = 1, octet = 1, negative = 1, longest = 1, tiny = 1, third = 1, huge = 1,
            negativeZero = 1, whole = 1, none = "set", escaped = "", pair = new() { a = 9, b = 9 }, pairs = [],
            doubles = [9], texts = [], itemArray = [], flags = [], noArray = [5], noItem = new() { v = 5 },
            kind = SaveKind.None, kinds = [SaveKind.None, SaveKind.None], items = [new() { v = 9, s = "old" }],
        };

        SaveJson.Populate(state, Encoding.UTF8.GetBytes(Compact), new SaveJsonSettings());

        // Comparing the whole text also checks sharing: if the three places no longer held one
        // object, "$ref" would be missing.
        Assert.Equal(Compact, Encoding.UTF8.GetString(SaveJson.Serialize(state, new SaveJsonSettings())));
    }

    // A read fills lists by position; undoing a failed load reads them exactly, so no longer tail survives.
    [Theory]
    [InlineData(false, new[] { 7.0, 8.0, 3.0, 4.0 })]
    [InlineData(true, new[] { 7.0, 8.0 })]
    public void A_list_of_numbers_keeps_its_tail_unless_read_exactly(bool exact, double[] expected)
    {
        // Two values read into four: by position this gives 7, 8, 3, 4, and with exactLists the
        // list is cut to 7, 8.
        var state = new EveryKind { doubles = [1, 2, 3, 4] };

        SaveJson.Populate(state, """{ "doubles": [7, 8] }"""u8, new SaveJsonSettings { exactLists = exact });

        Assert.Equal(expected, state.doubles);
    }

    /// <summary>
    /// -2.9 tells cutting from rounding down, which would give -3, and 2.9 tells it from rounding
    /// to nearest, which would give 3.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2.0)]
    [InlineData("-2.9", -2.0)]
    [InlineData("7", 7.0)]
    public void A_whole_number_member_cuts_what_it_reads_toward_zero(string number, double expected)
    {
        var counted = new Counted();

        SaveJson.Populate(counted, Encoding.UTF8.GetBytes($$"""{ "count": {{number}}, "part": {{number}}, "exact": 2.9 }"""), new SaveJsonSettings());

        Assert.Equal((expected, (float)expected, 2.9), (counted.count, counted.part, counted.exact));
    }

    // Drops the indent's blanks and breaks outside strings (the fixture's strings hold no raw blank after a colon).
    static string Unindent(string text)
    {
        var compact = new StringBuilder();
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                compact.Append(c);
                // Takes the character after a backslash along with it, so an escaped quote does
                // not end the string and the second of two backslashes does not start a new
                // escape.
                if (c == '\\') compact.Append(text[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c is ' ' or '\n' or '\r') continue;
            if (c == '"') inString = true;
            compact.Append(c);
        }
        return compact.ToString();
    }
}
