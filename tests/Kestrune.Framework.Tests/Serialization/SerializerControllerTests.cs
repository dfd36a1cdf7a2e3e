/*
 * Checks when a SerializerController saves, refuses to save or waits. Each test builds a SaveRig
 * with a controller, brings it to a certain state and then reads the outcome from the log, the
 * files or the serializer's events. Saving needs both a finished load and EnableSave, which
 * LoadAndEnable does in one step. Writes are real I/O that finish only as frames run, so code
 * placed directly after a save request sees it still pending.
 */
using Kestrune.Common.Persistence;
using Platform.Core;

namespace Kestrune.Framework.Tests.Serialization;

public class SerializerControllerTests
{
    static SaveRig Rig(GameFixture fx, int backups = 0, Action<SerializerController>? setup = null) =>
        new(fx, backups, controller: true, setup: setup);

    // Read only once the rig ran the task to its end.
    static bool Outcome(Task<bool> save) => save.IsCompletedSuccessfully && save.GetAwaiter().GetResult();

    /// <summary>
    /// Either step alone leaves saving refused, as the first two rows of Refusals show.
    /// </summary>
    static void LoadAndEnable(SaveRig rig)
    {
        rig.Await(rig.controller!.LoadStateAsync());
        rig.controller.EnableSave();
    }

    [Fact]
    public void With_no_copy_on_disk_the_load_completes_at_once_and_nothing_is_written()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx);

        var load = rig.controller!.LoadStateAsync();

        Assert.True(load.IsCompletedSuccessfully);
        // A missing file still counts as loaded; otherwise a first start could never save.
        Assert.True(rig.controller.isStateLoaded);
        Assert.Equal(0, rig.state.timestamp);
        Assert.False(rig.controller.stateFileExists);
    }

    [Fact]
    public void With_only_backups_on_disk_a_backup_loads()
    {
        using var fx = new GameFixture();
        var writer = new SaveRig(fx, backups: 2);
        writer.state.timestamp = 5;
        writer.Save();
        // With the main file and backup 1 gone only backup 2 can supply the 5, so the single save
        // above must have filled every copy.
        File.Delete(writer.path);
        File.Delete(writer.Copy(1));

        // The second rig uses the same fixture and file name, so it finds what the writer left.
        var rig = Rig(fx, backups: 2);
        rig.Await(rig.controller!.LoadStateAsync());

        Assert.Equal(5, rig.state.timestamp);
        Assert.True(rig.controller.isStateLoaded);
    }

    /// <summary>
    /// Each row meets all conditions for saving but one. The last row calls the serializer directly
    /// and runs no frames, so that write is still pending when the controller is asked.
    /// </summary>
    public static TheoryData<string, Action<SaveRig>> Refusals => new()
    {
        { "saving not enabled", rig => rig.Await(rig.controller!.LoadStateAsync()) },
        { "state never loaded", rig => rig.controller!.EnableSave() },
        { "component disabled", rig => { LoadAndEnable(rig); rig.controller!.enabled = false; } },
        { "in the background", rig => { LoadAndEnable(rig); Application.Pause(true); } },
        { "a save still writing", rig => { LoadAndEnable(rig); rig.serializer.SaveData(); } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_is_refused_with_a_reason_logged(string why, Action<SaveRig> arrange)
    {
        using var fx = new GameFixture();
        var rig = Rig(fx);
        arrange(rig);
        int begun = 0;
        // Added after arrange, so the save that the last row starts itself is not counted.
        rig.serializer.onSaveBegin.AddListener(() => begun++);

        rig.controller!.SaveState();

        Assert.True(begun == 0, why);
        Assert.Single(rig.Infos("Not doing save"));
        // The pause state belongs to the application, not to the rig, so the background row has to
        // be undone.
        Application.Pause(false);
    }

    [Fact]
    public void Autosave_runs_only_once_loaded_and_enabled()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx, setup: c => c.autoSaveInterval = 1);
        rig.controller!.EnableSave();
        // Far longer than the interval needs, yet no file appears because the state is not loaded.
        fx.RunFrames(30);
        Assert.False(File.Exists(rig.path));

        rig.Await(rig.controller.LoadStateAsync());
        // The interval starts afresh with the load: the frames already run do not make a save due
        // at once.
        fx.RunFrames(9);
        Assert.False(File.Exists(rig.path));
        Assert.True(fx.RunUntil(() => File.Exists(rig.path), 5_000_000));
        // A second completion shows that the timer starts again after a save.
        Assert.True(fx.RunUntil(() => rig.Infos("Save state async complete").Count >= 2, 5_000_000));
    }

    [Fact]
    public void A_lazy_save_runs_after_its_delay_and_a_later_request_replaces_it()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx, setup: c => { c.lazySaveDelay = 2f; c.autoSaveInterval = 0; });
        LoadAndEnable(rig);
        int begun = 0;
        rig.serializer.onSaveBegin.AddListener(() => begun++);

        rig.controller!.SaveLazy();
        fx.RunFrames(15);
        rig.controller.SaveLazy();
        fx.RunFrames(15);
        // Thirty frames have passed since the first request but only fifteen since the second. The
        // check below shows that 25 frames are enough for a request to fire, so the first one must
        // have been replaced.
        Assert.Equal(0, begun);
        fx.RunFrames(10);

        Assert.Equal(1, begun);
        Assert.Equal(2, rig.Infos("Scheduled lazy state save in 2s").Count);
    }

    [Fact]
    public void A_pause_saves_when_asked_and_a_second_request_while_writing_is_refused()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx, setup: c => c.options.saveOnPause = true);
        LoadAndEnable(rig);
        int begun = 0;
        rig.serializer.onSaveBegin.AddListener(() => begun++);

        Application.Pause(true);
        Application.Pause(false);
        // No frame has run since the pause started its save, so that write is still pending and
        // this request is refused. The one begun save is the pause's own.
        rig.controller!.SaveState();

        Assert.Equal(1, begun);
        Assert.Single(rig.Infos("Not doing save"));
        Assert.True(fx.RunUntil(() => !rig.serializer.isSavePending, 5_000_000));
        Assert.True(File.Exists(rig.path));
    }

    [Fact]
    public void Quitting_waits_for_the_pending_write_then_saves_the_latest_state()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx, backups: 3, setup: c => c.options.saveOnQuit = true);
        LoadAndEnable(rig);
        rig.state.timestamp = 1;
        rig.controller!.SaveState();
        // Changed while the first write is pending, so only a second save can bring the 2 to disk.
        rig.state.timestamp = 2;

        // Tiny frames, so the host's quit grace period (counted in frame time) outlasts the real disk writes.
        fx.host.frameTime = 1e-6f;
        fx.host.Run(fx.host.framesRun);

        Assert.Equal(2, rig.Infos("Save state async complete").Count);
        Assert.Empty(rig.Infos("Save state cancelled"));
        // The quit save must replace the main file and all three backups, leaving no copy with the
        // older 1.
        for (int n = 0; n <= 3; n++) Assert.Contains("\"timestamp\":2", File.ReadAllText(rig.Copy(n)));
    }

    [Fact]
    public void An_awaited_save_waits_for_the_write_in_progress_then_writes_the_latest_state()
    {
        using var fx = new GameFixture();
        var rig = Rig(fx);
        LoadAndEnable(rig);
        rig.state.timestamp = 1;
        rig.controller!.SaveState();
        rig.state.timestamp = 2;

        // Unlike SaveState, which refuses while a write is pending, the awaited form queues behind
        // it and reads the state afterwards.
        var save = rig.controller.SaveStateAsync();
        rig.Await(save);

        Assert.True(Outcome(save));
        Assert.Equal(2, rig.Infos("Save state async complete").Count);
        Assert.Contains("\"timestamp\":2", File.ReadAllText(rig.path));
    }

    public static TheoryData<string, Action<SaveRig>> AwaitedFailures => new()
    {
        { "state never loaded", rig => rig.controller!.EnableSave() },
        { "in the background", rig => { LoadAndEnable(rig); Application.Pause(true); } },
        // A folder where the file should go: the write itself fails.
        { "the write fails", rig => { LoadAndEnable(rig); Directory.CreateDirectory(rig.path); } },
    };

    [Theory]
    [MemberData(nameof(AwaitedFailures))]
    public void An_awaited_save_that_is_refused_or_fails_reports_false(string why, Action<SaveRig> arrange)
    {
        using var fx = new GameFixture();
        var rig = Rig(fx);
        arrange(rig);
        int written = 0;
        // Counts finished writes, so it must stay at zero for the row where the write starts and
        // then fails as well as for the refusals.
        rig.serializer.saveWritten += () => written++;

        var save = rig.controller!.SaveStateAsync();
        rig.Await(save);

        Assert.False(Outcome(save), why);
        Assert.Equal(0, written);
        Application.Pause(false);
    }
}
