/*
 * Runs whole saves and loads against real files and checks what they leave on disk, in the state
 * and in the log. A GameFixture supplies the clock and the captured log, and a SaveRig built on it
 * holds the state, the serializer and the paths, where Copy(0) stands for the file itself and
 * Copy(n) for backup n. Two rigs on one fixture reach the same files, so a test can save through
 * one and load through a second whose state is still fresh. Damage spoils copies before a load,
 * and SetAside finds the ones a load moved out of the way.
 */
using System.Text;
using Platform.Core;

namespace Kestrune.Framework.Tests.Serialization;

public class ObjectSerializerTests
{
    /// <summary>
    /// With 0 backups the expected list is the file's message alone, and none of the three backup
    /// paths may exist.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_save_writes_the_backups_first_then_the_file(int backups)
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups);
        rig.state.timestamp = 42;

        rig.Save();

        var written = fx.log.Where(e => e.message.StartsWith("Saved ")).Select(e => e.message).ToList();
        // The sort is stable: it moves the file's message to the end and leaves the backups in
        // logged order. This checks which messages came and the order of the backups, and would
        // pass even if the file had been written first.
        Assert.Equal([.. Enumerable.Range(1, backups).Select(n => "Saved backup data to " + rig.Copy(n)), "Saved data to " + rig.path],
            written.OrderBy(m => m.StartsWith("Saved data") ? 1 : 0));
        // Reads the unsorted list, so this is the check that the file came last.
        Assert.Equal("Saved data to " + rig.path, written[^1]);
        Assert.Equal(backups, Enumerable.Range(1, 3).Count(n => File.Exists(rig.Copy(n))));
        Assert.Single(rig.Infos("Save state async complete"));
        // Raw bytes, because reading the file as text would swallow a byte-order mark.
        var bytes = File.ReadAllBytes(rig.path);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(rig.path)!, "*.tmp-*"));
    }

    /// <summary>
    /// The setting decides how a file is written, not which files can be read, so a mismatch in
    /// either direction must still load.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_file_loads_whichever_scrambling_wrote_it(bool writeScrambled, bool readScrambled)
    {
        using var fx = new GameFixture();
        var writer = new SaveRig(fx, obfuscate: writeScrambled);
        // Far beyond 2^53: doubles near this value lie 128 apart, so a trip through a double would
        // lose the final 1.
        writer.state.timestamp = 640_000_000_000_000_001;
        writer.Save();
        // Serializing the same state again gives the plain length to measure the file against.
        var plainLength = Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(
            Kestrune.Common.Persistence.SaveJson.Serialize(writer.state, new Kestrune.Common.Persistence.SaveJsonSettings())));
        // XOR keeps the length, so scrambling may add its four header bytes and nothing else.
        Assert.Equal(plainLength + (writeScrambled ? 4 : 0), new FileInfo(writer.path).Length);

        var reader = new SaveRig(fx, obfuscate: readScrambled);
        reader.Load();

        Assert.Equal(640_000_000_000_000_001, reader.state.timestamp);
    }

    // What is done to the file and backup 1 before the load, and the copy the state must come from.
    [Theory]
    [InlineData("missing", "good", 1)]
    [InlineData("truncated", "good", 1)]
    [InlineData("garbage", "good", 1)]
    [InlineData("empty", "good", 1)]
    [InlineData("bad header", "good", 1)]
    [InlineData("truncated", "truncated", 2)]
    [InlineData("missing", "missing", 2)]
    [InlineData("good", "garbage", 0)]
    [InlineData("no members", "good", 1)]
    [InlineData("unknown members", "no members", 2)]
    public void A_load_falls_back_through_the_backups(string file, string backup1, int expected)
    {
        using var fx = new GameFixture();
        var writer = new SaveRig(fx, backups: 3, obfuscate: true);
        // Creates the copies that the loop below overwrites. Backup 3 keeps what this save wrote,
        // and no case expects the load to get that far.
        writer.Save();
        for (int n = 0; n <= 2; n++)
        {
            // Copies 0, 1 and 2 get timestamps 100, 101 and 102, so the loaded timestamp tells
            // which copy it came from.
            writer.state.timestamp = 100 + n;
            // Plain JSON, although the rig scrambles its own saves: a load takes either form.
            File.WriteAllBytes(writer.Copy(n), Kestrune.Common.Persistence.SaveJson.Serialize(writer.state, new()));
        }
        Damage(writer.Copy(0), file);
        Damage(writer.Copy(1), backup1);
        // Taken before the load can move anything. It holds the copies tried ahead of the expected
        // one, less the missing ones; for "good" and "garbage" the range is empty, because the
        // load ends at the file and backup 1 stays where it is.
        var failed = Enumerable.Range(0, expected).Where(n => File.Exists(writer.Copy(n))).ToDictionary(n => n, n => File.ReadAllBytes(writer.Copy(n)));

        var reader = new SaveRig(fx, backups: 3, obfuscate: true);
        reader.Load();

        Assert.Equal(100 + expected, reader.state.timestamp);
        Assert.Equal(["State loaded from file " + reader.Copy(expected)], reader.Infos("State loaded from file "));
        // A copy that exists but fails logs one error, a missing one logs none: "truncated" twice
        // gives 2, "missing" twice gives 2 - 1 - 1 = 0.
        Assert.Equal(expected - (file == "missing" ? 1 : 0) - (backup1 == "missing" ? 1 : 0), fx.Logged(LogLevel.Error).Count());
        // Every copy that failed is out of the way before the next save, even though a later one loaded.
        reader.Save();
        // One set-aside file per failed copy, holding the bytes it had before the load.
        foreach (var (n, bytes) in failed)
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(SetAside(reader.Copy(n)))));
    }

    static string[] SetAside(string copy) => Directory.GetFiles(Path.GetDirectoryName(copy)!, Path.GetFileName(copy) + ".corrupt-*");

    /// <summary>
    /// Overwrites or deletes the copy in place, which must exist because its bytes are read first.
    /// "good" matches no case and leaves the copy alone.
    /// </summary>
    static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "missing": File.Delete(path); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Well-formed JSON that fails on its value: text where the state wants a number.
            case "garbage": File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{ \"timestamp\": \"soon\" }")); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // The first byte differs from the header a scrambled file starts with (0, 0, 0, 0xFD),
            // so the bytes are neither scrambled nor JSON.
            case "bad header": File.WriteAllBytes(path, [0x01, 0x00, 0x00, 0xFD, .. bytes]); break;
            // Valid JSON that sets no member of the state. Accepting it would hide a good backup
            // behind an empty state, so it counts as a failed copy.
            case "no members": File.WriteAllText(path, """{ "$id": "1" }"""); break;
            case "unknown members": File.WriteAllText(path, """{ "unexpected": [1] }"""); break;
        }
    }

    [Fact]
    public void A_file_scrambled_with_another_key_is_rejected()
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx);
        var other = new Kestrune.Common.Obfuscator(Enumerable.Range(0, 48).Select(i => (byte)i).ToArray());
        // The text is valid under its own key and holds 5, so a timestamp of 0 below shows that
        // nothing of it was taken.
        File.WriteAllBytes(rig.path, other.Obfuscate("{ \"timestamp\": 5 }"u8, Kestrune.Common.Obfuscator.ObfuscatorType.XOR));

        rig.Load();

        Assert.Equal(0, rig.state.timestamp);
        Assert.Contains(fx.Logged(LogLevel.Error), e => e.message.StartsWith("Could not load the state from " + rig.path));
    }

    [Fact]
    public void When_every_copy_fails_the_state_is_fresh_and_the_copies_are_kept_aside_untouched()
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups: 2);
        // Values that differ from a new state's, so the checks below can tell restoring the state
        // from clearing it.
        rig.state.items = [new() { v = 1, s = "designer" }];
        rig.state.title = "designer";
        // Each copy reads a little before it fails, so leftovers would show.
        var copies = new Dictionary<string, byte[]>
        {
            [rig.Copy(0)] = Encoding.UTF8.GetBytes("""{ "title": "from file", "items": [ { "v": 5 }, { "v": 6 } ], "timestamp": "x" }"""),
            [rig.Copy(1)] = Encoding.UTF8.GetBytes("""{ "timestamp": 77, "numbers": [ 9 ], "slot": { "$type": "Nope" } }"""),
            [rig.Copy(2)] = Encoding.UTF8.GetBytes("""{ "ratio": 2.5, "items": [ { "s": "bak2" """),
        };
        foreach (var (path, bytes) in copies) File.WriteAllBytes(path, bytes);
        int failed = 0, finished = 0;
        rig.serializer.onLoadFailed.AddListener(() => failed++);
        rig.serializer.onLoadFinished.AddListener(() => finished++);

        rig.Load();

        // Each of the three would show a different copy's leftovers: "from file" from the file, 77
        // from backup 1, 2.5 from backup 2.
        Assert.Equal(("designer", 0L, 0f), (rig.state.title, rig.state.timestamp, rig.state.ratio));
        Assert.Equal([(1, "designer")], rig.state.items.Select(i => (i.v, i.s)));
        Assert.Empty(rig.state.numbers);
        // Both events come once for the whole load, not once per copy, and a failed load still
        // raises the finished one.
        Assert.Equal((1, 1), (failed, finished));
        Assert.Contains(fx.Logged(LogLevel.Error), e => e.message.StartsWith("No state file could be loaded"));

        rig.state.timestamp = 99;
        // Saving must still work after a failed load, and must not overwrite the evidence: the old
        // bytes are looked for under the set-aside names.
        rig.Save();

        var folder = Path.GetDirectoryName(rig.path)!;
        foreach (var (path, bytes) in copies)
        {
            var aside = Assert.Single(Directory.GetFiles(folder, Path.GetFileName(path) + ".corrupt-*"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
        Assert.Contains("\"timestamp\":99", File.ReadAllText(rig.path));
    }

    // The name is so long that no set-aside name fits beside it, so moving the copy aside fails.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_a_bad_copy_cannot_be_moved_aside_saving_stays_off_for_the_session(bool backupLoads)
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups: 1);
        // File names are commonly limited to 255 characters, so 240 leaves too little room for an
        // ending that starts with ".corrupt-".
        rig.serializer.fileName = new string('s', 240);
        // No save has run yet to create the folder, and the broken copy is planted by hand.
        Directory.CreateDirectory(Path.GetDirectoryName(rig.path)!);
        File.WriteAllText(rig.path, "{ \"timestamp\": ");
        if (backupLoads) File.WriteAllText(rig.Copy(1), "{ \"timestamp\": 7 }");

        rig.Load();
        // Must write nothing: the broken file could not be moved, so a save would destroy its
        // content.
        rig.Save();

        // The backup's 7 is still loaded. Turning saving off protects the file and does not reject
        // the state.
        Assert.Equal(backupLoads ? 7 : 0, rig.state.timestamp);
        Assert.False(rig.serializer.isSavingAllowed);
        Assert.Equal("{ \"timestamp\": ", File.ReadAllText(rig.path));
        Assert.Contains(fx.Logged(LogLevel.Error), e => e.message.Contains("saving is off for this session"));
    }

    [Fact]
    public void Failed_copies_set_aside_never_collide_and_only_the_newest_three_stay()
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx);
        Directory.CreateDirectory(Path.GetDirectoryName(rig.path)!);
        // Starts like a set-aside name, so a cleanup that went by the prefix alone would count or
        // delete it.
        var notes = rig.path + ".corrupt-notes.txt";
        File.WriteAllText(notes, "not one of ours");
        // Two failures in one second, two in the next, one after.
        double[] waits = [0, 0, 1, 0, 1];
        for (int i = 0; i < waits.Length; i++)
        {
            // The failures happen at seconds 0, 0, 1, 1 and 2. Names built from the time alone
            // would clash within a pair.
            fx.clock.Advance(waits[i]);
            // Written anew on each pass, since the load before moved the file away. The number in
            // the text tells the failures apart later.
            File.WriteAllText(rig.path, $"{{ \"timestamp\": \"bad {i + 1}\" }}");
            rig.Load();
        }

        var kept = SetAside(rig.path).Where(f => f != notes).Select(File.ReadAllText).Order();
        // Five failures less the oldest two. Numbers 3 and 4 share a second, so both surviving
        // shows that their names differ.
        Assert.Equal(["{ \"timestamp\": \"bad 3\" }", "{ \"timestamp\": \"bad 4\" }", "{ \"timestamp\": \"bad 5\" }"], kept);
        Assert.True(File.Exists(notes));
        Assert.True(rig.serializer.isSavingAllowed);
    }

    // Copies in order file, backups 1 to 3: "other" is scrambled with another key, "plain" is damaged plain JSON.
    [Theory]
    [InlineData("other other other other", true)]
    [InlineData("other missing missing missing", true)]
    [InlineData("other plain other other", false)]
    [InlineData("other other good other", false)]
    public void Copies_that_all_unscramble_to_no_json_are_said_once_to_be_under_another_key(string copies, bool hinted)
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups: 3, obfuscate: true);
        // The bytes 1, 4, 7 and so on up to 142, in place of the key the rig uses.
        var otherKey = Enumerable.Range(0, 48).Select(i => (byte)(i * 3 + 1)).ToArray();
        var other = new Kestrune.Common.Obfuscator(otherKey);
        var kinds = copies.Split(' ');
        Directory.CreateDirectory(Path.GetDirectoryName(rig.path)!);
        for (int n = 0; n < kinds.Length; n++)
        {
            var json = Encoding.UTF8.GetBytes($"{{ \"timestamp\": {n + 1} }}");
            // "missing" matches no case, so no file is written for it. Such a copy does not stop
            // the hint, while a damaged plain copy or one that loads does.
            switch (kinds[n])
            {
                case "other": File.WriteAllBytes(rig.Copy(n), other.Obfuscate(json, Kestrune.Common.Obfuscator.ObfuscatorType.XOR)); break;
                case "plain": File.WriteAllText(rig.Copy(n), "{ \"timestamp\": "); break;
                case "good": File.WriteAllBytes(rig.Copy(n), json); break;
            }
        }

        rig.Load();

        var hints = fx.Logged(LogLevel.Error).Where(e => e.message.Contains("another key")).Select(e => e.message).ToList();
        // Counted over the whole load: four copies under another key still give one hint.
        Assert.Equal(hinted ? 1 : 0, hints.Count);
        if (hinted)
        {
            Assert.Contains(rig.path, hints[0]);
            Assert.Contains("VELMORA_SAVE_KEY", hints[0]);
            // The hint names the variable to look at, but neither key may reach the log.
            Assert.DoesNotContain(Convert.ToBase64String(otherKey), hints[0]);
            Assert.DoesNotContain(Convert.ToBase64String(Kestrune.Common.SaveKey.current), hints[0]);
        }
        // The first copy is "other" in all four cases, so its own error is expected whether or not
        // the hint follows.
        Assert.Contains(fx.Logged(LogLevel.Error), e => e.message == $"Could not load the state from {rig.path}: it is scrambled but does not unscramble to JSON");
    }

    // Backups are written before the file and the file is tried first: a save killed between the two costs that
    // save, and the one before loads whole from the file.
    [Fact]
    public void A_save_killed_after_its_backups_loads_the_save_before_from_the_file()
    {
        using var fx = new GameFixture();
        var writer = new SaveRig(fx, backups: 3, obfuscate: true);
        writer.state.timestamp = 1;
        writer.Save();
        writer.state.timestamp = 2;
        // Scrambled with the key now in force, so the backups are fully readable and would load if
        // they were tried first.
        var newer = new Kestrune.Common.Obfuscator(Kestrune.Common.SaveKey.current)
            .Obfuscate(Kestrune.Common.Persistence.SaveJson.Serialize(writer.state, new()), Kestrune.Common.Obfuscator.ObfuscatorType.XOR);
        // Replaces the backups and leaves the file at timestamp 1, which is the state on disk
        // between the two steps of a save.
        for (int n = 1; n <= 3; n++) File.WriteAllBytes(writer.Copy(n), newer);

        var reader = new SaveRig(fx, backups: 3, obfuscate: true);
        reader.Load();

        Assert.Equal(1, reader.state.timestamp);
        Assert.Equal(["State loaded from file " + reader.path], reader.Infos("State loaded from file "));
    }

    [Fact]
    public void A_newer_save_cancels_the_writes_of_the_one_before_and_both_finish()
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups: 3);
        int finished = 0;
        rig.serializer.onSaveFinished.AddListener(() => finished++);
        rig.state.timestamp = 1;
        var first = rig.serializer.SaveDataAsync();
        rig.state.timestamp = 2;
        // Started without waiting for the first, so the first still has writes to cancel.
        var second = rig.serializer.SaveDataAsync();
        rig.Await(Task.WhenAll(first, second));

        // The cancelled save raises its finished event too, so a listener that counts saves in
        // progress comes out even.
        Assert.Equal(2, finished);
        Assert.False(rig.serializer.isSavePending);
        Assert.Single(rig.Infos("Save state cancelled"));
        // No copy may be left at 1, which would mean a cancelled write landed after the newer one.
        for (int n = 0; n <= 3; n++) Assert.Contains("\"timestamp\":2", File.ReadAllText(rig.Copy(n)));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(rig.path)!, "*.tmp-*"));
    }

    [Fact]
    public void A_save_clears_temporary_files_a_killed_write_left()
    {
        using var fx = new GameFixture();
        var rig = new SaveRig(fx, backups: 1);
        Directory.CreateDirectory(Path.GetDirectoryName(rig.path)!);
        // One leftover beside the file and one beside the backup, since both are written through
        // temporary files.
        File.WriteAllText(rig.path + ".tmp-0123", "{ \"timesta");
        File.WriteAllText(rig.Copy(1) + ".tmp-4567", "{");

        rig.Save();

        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(rig.path)!, "*.tmp-*"));
    }
}
