/*
 * Sets up one scene object with a JsonAdapter, an ObjectSerializer and, on request, a
 * SerializerController, all working on one SampleState. Save and Load start the asynchronous call
 * and run the fixture's frames until it ends, so tests can use them like plain calls.
 */
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Serialization;

/// <summary>A serializer (and controller) on one object saving a <see cref="SampleState"/> in the fixture's data folder.</summary>
public sealed class SaveRig
{
    internal SaveRig(GameFixture fx, int backups = 0, bool obfuscate = false, bool controller = false, Action<SerializerController>? setup = null)
    {
        this.fx = fx;
        var obj = new SceneObject("Serializer");
        // Kept inactive until the fields are set and setup has run, so that activation finds the
        // final configuration.
        obj.SetActive(false);
        obj.AddComponent<JsonAdapter>();
        serializer = obj.AddComponent<ObjectSerializer>();
        serializer.fileName = "state";
        serializer.backups = backups;
        serializer.obfuscate = obfuscate;
        serializer.targetObject = state;
        if (controller)
        {
            this.controller = obj.AddComponent<SerializerController>();
            setup?.Invoke(this.controller);
        }
        obj.SetActive(true);
    }

    internal GameFixture fx { get; }

    public SampleState state { get; } = new();

    public ObjectSerializer serializer { get; }

    public SerializerController? controller { get; }

    public string path => serializer.filePath;

    /// <summary>
    /// Copy 0 is the main file and higher numbers are the backups, which lets a test loop over all
    /// of them.
    /// </summary>
    public string Copy(int n) => n == 0 ? path : serializer.BackupPath(n);

    /// <summary>Runs frames until the task ends; file work is real I/O, so this counts frames, never time.</summary>
    public void Await(Task task) => Assert.True(fx.RunUntil(() => task.IsCompleted, 5_000_000), "the task did not end");

    /// <summary>
    /// A faulted task also counts as ended, so a failed save or load does not throw here; check the
    /// state, the files or the log.
    /// </summary>
    public void Save() => Await(serializer.SaveDataAsync());

    public void Load() => Await(serializer.LoadDataAsync());

    public List<string> Infos(string prefix) =>
        fx.log.Where(e => e.level == LogLevel.Info && e.message.StartsWith(prefix)).Select(e => e.message).ToList();
}
