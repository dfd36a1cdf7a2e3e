using System.Text;
using Kestrune.Common;
using Kestrune.Common.Persistence;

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
        public uint big = uint.MaxValue;
        public short small = -32768;
        public byte octet = 255;
        public int negative = -17;
        public long longest = long.MinValue;
        public float tiny = 1e-7f;
        public float third = 1f / 3;
        public double huge = 1e300;
        public double negativeZero = -0.0;
        public double whole = -42;
        public string? none;
        public string escaped = "quote \" slash \\ tab \t line \n é ☃ </tag>";
        public Pair pair = new() { a = 3, b = 0.25 };
        public Pair[] pairs = [new() { a = 1, b = 2 }];
        public List<double> doubles = [0.1, 2, -3.5];
        public List<string?> texts = ["x", null];
        public SaveItem?[] itemArray = [new() { v = 8, s = "e" }, null];
        public List<SaveAccess> flags = [SaveAccess.Read | SaveAccess.Write];
        public int[]? noArray;
        public List<int>? noList;
        public SaveItem? noItem;
    }

    static EveryKind Fixed()
    {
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
        Assert.Contains("\n        {\n            \"a\": 1,\n            \"b\": 2.0\n        }\n", text, StringComparison.Ordinal);
        Assert.EndsWith("\n    \"baseValue\": 7\n}", text, StringComparison.Ordinal);
        // Blanks and line breaks are all that set it apart from the compact form.
        Assert.Equal(Compact, Unindent(text));
    }

    [Fact]
    public void A_scrambled_save_is_the_header_and_the_compact_bytes_xored_with_the_key()
    {
        var key = SaveKey.Parse(null);
        var plain = Encoding.UTF8.GetBytes(Compact);
        var scrambled = new Obfuscator(key).Obfuscate(SaveJson.Serialize(Fixed(), new SaveJsonSettings()), Obfuscator.ObfuscatorType.XOR);

        Assert.Equal(new byte[] { 0, 0, 0, 0xFD }, scrambled[..4]);
        Assert.Equal(plain.Select((b, n) => (byte)(b ^ key[n % key.Length])), scrambled[4..]);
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
