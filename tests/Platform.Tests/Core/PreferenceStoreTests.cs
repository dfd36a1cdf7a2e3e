/*
 * Checks PreferenceStore against real files in a temporary folder. A store reads its file when
 * constructed, answers from memory, and touches the disk again on Save, so most tests write with
 * one store and read with a second one on the same path. A file it can't accept is moved to a
 * ".bad" name and the store starts empty. Failures are reported through the log, which LogCapture
 * collects, and not thrown. The last test covers the static PlayerPrefs on top.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();

    string PrefsPath => _folder.Combine("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveAReload()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("music", -7);
        store.SetString("name", "Ada \"the builder\"\n½");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var reloaded = new PreferenceStore(PrefsPath);
        Assert.Equal(-7, reloaded.GetInt("music"));
        Assert.Equal("Ada \"the builder\"\n½", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));
        // A missing key gives back the caller's default, so the deleted entry reads as 42 and not
        // as its old value 1.
        Assert.Equal(42, reloaded.GetInt("gone", 42));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTripBitForBit(float value)
    {
        var store = new PreferenceStore(PrefsPath);
        // Saving 0.5 first means the second save has to replace an existing value; a skipped write
        // would read back as 0.5 and a lost key as 99.
        store.SetFloat("volume", 0.5f);
        store.Save();
        store.SetFloat("volume", value);
        store.Save();

        var read = new PreferenceStore(PrefsPath).GetFloat("volume", 99f);

        // Bits are compared because -0f == 0f would hide a lost sign and NaN == NaN is false.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void AKeyHoldsOneTypeAtATime()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("quality", 2);
        store.SetString("quality", "high");

        Assert.Equal("high", store.GetString("quality"));
        // The string replaced the integer, so the getters of the other types fall back to their
        // defaults.
        Assert.Equal(5, store.GetInt("quality", 5));
        Assert.Equal(1.5f, store.GetFloat("quality", 1.5f));

        store.Save();
        var json = File.ReadAllText(PrefsPath);
        // Split yields one more piece than there are matches, so this counts the key's
        // occurrences: one means the old integer entry is not left in its section.
        Assert.Equal(1, json.Split("\"quality\"").Length - 1);
        Assert.Equal("high", new PreferenceStore(PrefsPath).GetString("quality"));
    }

    [Fact]
    public void WritesOnlyWhenSomethingChanged()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("music", 3);
        store.Save();
        // With the file deleted, any write would bring it back. The two saves below must not: the
        // first follows no change, and the second follows setting the value that is already held.
        File.Delete(PrefsPath);

        store.Save();
        store.SetInt("music", 3);
        store.Save();
        Assert.False(File.Exists(PrefsPath));

        // DeleteAll does count as a change, so this save writes the file again, with all three
        // sections present but empty.
        store.DeleteAll();
        store.Save();
        Assert.Equal("{\"int\":{},\"float\":{},\"string\":{}}", string.Concat(File.ReadAllText(PrefsPath).Where(c => !char.IsWhiteSpace(c))));
    }

    /// <summary>
    /// Each row pairs a reason, shown when the key check fails, with the file content. Where a row
    /// holds "music", the key must still be absent afterwards: one bad entry discards the whole
    /// file.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "not json", "{ \"int\": " },
        { "root is not an object", "[1, 2]" },
        { "section is not an object", "{ \"int\": 3 }" },
        { "int holds a string", "{ \"int\": { \"music\": \"loud\" } }" },
        { "int holds a fraction", "{ \"int\": { \"music\": 1.5 } }" },
        { "key in two sections", "{ \"int\": { \"music\": 1 }, \"string\": { \"music\": \"x\" } }" },
        { "empty file", "" },
        // Well-formed, so only its size refuses it.
        { "one byte over the size cap", StringPrefsOfSize(PreferenceStore.MaxFileBytes + 1) },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsSetAsideAndReadsAsEmpty(string why, string content)
    {
        File.WriteAllText(PrefsPath, content);
        // An older set-aside file is already in the way, so the store has to overwrite it; the
        // check below expects the new content there.
        File.WriteAllText(PrefsPath + ".bad", "an older bad file");
        using var capture = new LogCapture();

        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.HasKey("music"), why);
        Assert.Contains(PrefsPath, Assert.Single(capture.At(LogLevel.Error)).message);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.False(File.Exists(PrefsPath));

        // The store stays usable after setting the file aside, and saving creates a good file at
        // the original path.
        store.SetInt("music", 4);
        store.Save();
        Assert.Equal(4, new PreferenceStore(PrefsPath).GetInt("music"));
    }

    [Fact]
    public void AFileAtTheSizeCapIsRead()
    {
        // The cap is inclusive: exactly MaxFileBytes loads without an error, while one byte more
        // is among the corrupt files above.
        File.WriteAllText(PrefsPath, StringPrefsOfSize(PreferenceStore.MaxFileBytes));
        using var capture = new LogCapture();

        Assert.True(new PreferenceStore(PrefsPath).HasKey("name"));
        Assert.Empty(capture.At(LogLevel.Error));
    }

    /// <summary>A valid file of exactly <paramref name="bytes"/> bytes holding one long string.</summary>
    static string StringPrefsOfSize(int bytes)
    {
        // Head is 23 characters and tail 5, so the string gets bytes - 28 letters. All are ASCII
        // and WriteAllText adds no byte order mark, so characters equal bytes. A size below 28
        // would make the string constructor throw.
        const string head = "{ \"string\": { \"name\": \"", tail = "\" } }";
        return head + new string('a', bytes - head.Length - tail.Length) + tail;
    }

    [Fact]
    public void AnUnknownSectionIsIgnoredWithAWarning()
    {
        File.WriteAllText(PrefsPath, "{ \"int\": { \"music\": 2 }, \"bool\": { \"x\": true } }");
        using var capture = new LogCapture();

        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("music"));
        Assert.Contains("bool", Assert.Single(capture.At(LogLevel.Warning)).message);
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void ASaveLeavesNoTemporaryFile()
    {
        var store = new PreferenceStore(PrefsPath);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("music", i);
            store.Save();
        }

        // Exact equality over the folder's files, after three saves, catches leftovers under any
        // name.
        Assert.Equal(new[] { "prefs.json" }, _folder.FileNames());
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileAndIsLogged()
    {
        var old = new PreferenceStore(PrefsPath);
        old.SetInt("music", 1);
        old.Save();
        var before = File.ReadAllBytes(PrefsPath);
        // A folder where the temporary file must go: the write fails even as root.
        var tempPath = _folder.Combine("prefs.json.tmp-blocked");
        Directory.CreateDirectory(tempPath);
        // The second argument supplies the path of the temporary file; this one ignores its input
        // and returns the blocked path.
        var store = new PreferenceStore(PrefsPath, _ => tempPath);
        using var capture = new LogCapture();

        store.SetInt("music", 2);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Contains(PrefsPath, Assert.Single(capture.At(LogLevel.Error)).message);
        // Cleaning up after the failure must leave the folder alone. FileNames lists files and not
        // folders, so the next check does not see it.
        Assert.True(Directory.Exists(tempPath));
        Assert.Equal(new[] { "prefs.json" }, _folder.FileNames());
        // The change is still pending in memory.
        Assert.Equal(2, store.GetInt("music"));
    }

    [Fact]
    public void PlayerPrefsUsesTheConfiguredFile()
    {
        PlayerPrefs.Configure(PrefsPath);
        PlayerPrefs.SetFloat("zoom", 1.25f);
        PlayerPrefs.Save();

        Assert.Equal(1.25f, new PreferenceStore(PrefsPath).GetFloat("zoom"));
        // Configure points the static class at another file, so "zoom" from the first one is no
        // longer visible.
        PlayerPrefs.Configure(_folder.Combine("other.json"));
        Assert.False(PlayerPrefs.HasKey("zoom"));
    }
}
