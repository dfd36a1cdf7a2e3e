using Kestrune.Common;
using Kestrune.UI;
using Platform.Audio;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Audio;

/// <summary>
/// A headless game playing into a recording backend, on 5 ms frames. Content: clips "Short" (0.1 s) and "Long"
/// (2 s); sounds "Beep" (pitch 1), "Wobble" (0.9 to 1.1), "High" (1.05), "Bang" (interrupting, Long), "Zap"
/// (interrupting, Short), "Quiet" (no clip); the mute flags and a <see cref="GameSettings"/> holding them.
/// Scene "Audio": "Sounds" (a player of every sound, following MuteSounds), "Music" (a looping 0.8-volume source
/// on the music channel with a controller following MuteMusic), "Button" (clicks Beep). Scene "TwoPlayers": two
/// players of Beep, the second on the music channel.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    public AudioWorld()
    {
        Write();
        game.LoadContent();
        AudioOutput.current.Use(recording);
    }

    public GameFixture game { get; } = new(frameTime: 0.005f);

    public RecordingAudioBackend recording { get; } = new();

    public void Dispose() => game.Dispose();

    public T Asset<T>(string name) where T : Platform.Assets.DataAsset => game.loop.assets.Get<T>(name);

    public SoundDefinition Sound(string name) => Asset<SoundDefinition>(name);

    public GameSettings settings => Asset<GameSettings>("GameSettings");

    /// <summary>Loads the scene and runs a few frames, so game time is past the first replay interval.</summary>
    public void Load(string scene)
    {
        Assert.NotNull(SceneManager.LoadScene(scene));
        game.RunFrames(4);
        recording.Clear();
    }

    public static T Find<T>(string objectName) where T : Component =>
        SceneManager.FindObjectsOfType<T>().First(c => c.sceneObject.name == objectName);

    public SoundPlayer player => Find<SoundPlayer>("Sounds");

    public AudioSource music => Find<AudioSourceController>("Music").audioSource!;

    public AudioSourceController controller => Find<AudioSourceController>("Music");

    public Button button => Find<Button>("Button");

    /// <summary>The recorded calls as "Call clip", in order.</summary>
    public string[] calls => [.. recording.entries.Select(e => $"{e.call} {e.clip}")];

    // Each raise waits 20 ms first, past the default replay interval.
    public void Raise(params string[] sounds)
    {
        foreach (var sound in sounds)
        {
            game.RunFrames(4);
            Sound(sound).Play();
        }
    }

    void Write()
    {
        game.WriteContent("assets/Short.json", """
            { "$type": "Platform.Audio.AudioClip", "$name": "Short", "sampleRate": 8000, "tones": [ { "duration": 0.1 } ] }
            """);
        game.WriteContent("assets/Long.json", """
            { "$type": "Platform.Audio.AudioClip", "$name": "Long", "sampleRate": 8000, "tones": [ { "duration": 2 } ] }
            """);
        game.WriteContent("assets/Tune.json", """
            { "$type": "Platform.Audio.AudioClip", "$name": "Tune", "sampleRate": 8000, "tempo": 120, "tracks": [ { "notes": "C4 E4 G4:2" } ] }
            """);
        WriteSound("Beep", "Short");
        WriteSound("Wobble", "Short", """ "PitchMin": 0.9, "PitchMax": 1.1, """);
        WriteSound("High", "Short", """ "PitchMin": 1.05, "PitchMax": 1.05, """);
        WriteSound("Bang", "Long", """ "Interrupt": true, "VolumeScale": 0.7, """);
        WriteSound("Zap", "Short", """ "Interrupt": true, """);
        game.WriteContent("assets/Quiet.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Quiet" }""");
        game.WriteContent("assets/MuteMusic.json", """{ "$type": "Kestrune.Common.BoolProperty", "$name": "MuteMusic" }""");
        game.WriteContent("assets/MuteSounds.json", """{ "$type": "Kestrune.Common.BoolProperty", "$name": "MuteSounds" }""");
        game.WriteContent("assets/GameSettings.json", """
            { "$type": "Kestrune.Common.GameSettings", "$name": "GameSettings", "MuteMusic": { "$asset": "MuteMusic" }, "MuteSounds": { "$asset": "MuteSounds" } }
            """);
        game.WriteContent("scenes/Audio.scene.json", """
            { "objects": [
              { "name": "Sounds", "components": [
                { "$type": "Platform.Audio.AudioSource" },
                { "$type": "Kestrune.Common.SoundPlayer",
                  "_sounds": [ { "$asset": "Beep" }, { "$asset": "Wobble" }, { "$asset": "High" }, { "$asset": "Bang" }, { "$asset": "Zap" }, { "$asset": "Quiet" } ],
                  "_audioSource": { "$ref": "Sounds", "$component": "Platform.Audio.AudioSource" },
                  "_muteProperty": { "$asset": "MuteSounds" } } ] },
              { "name": "Music", "components": [
                { "$type": "Platform.Audio.AudioSource", "_clip": { "$asset": "Tune" }, "_channel": "Music", "_volume": 0.8, "_loop": true, "_playOnEnable": true },
                { "$type": "Kestrune.Common.AudioSourceController", "_muteProperty": { "$asset": "MuteMusic" } } ] },
              { "name": "Button", "components": [
                { "$type": "Platform.UI.Button" },
                { "$type": "Kestrune.UI.ButtonClickSound", "_sound": { "$asset": "Beep" } } ] }
            ] }
            """);
        game.WriteContent("scenes/TwoPlayers.scene.json", """
            { "objects": [
              { "name": "First", "components": [
                { "$type": "Platform.Audio.AudioSource" },
                { "$type": "Kestrune.Common.SoundPlayer", "_sounds": [ { "$asset": "Beep" }, { "$asset": "High" } ],
                  "_audioSource": { "$ref": "First", "$component": "Platform.Audio.AudioSource" } } ] },
              { "name": "Second", "components": [
                { "$type": "Platform.Audio.AudioSource", "_channel": "Music" },
                { "$type": "Kestrune.Common.SoundPlayer", "_sounds": [ { "$asset": "Beep" }, { "$asset": "High" } ],
                  "_audioSource": { "$ref": "Second", "$component": "Platform.Audio.AudioSource" } } ] }
            ] }
            """);
    }

    void WriteSound(string name, string clip, string extra = "") =>
        game.WriteContent($"assets/{name}.json",
            $$"""{ "$type": "Kestrune.Common.SoundDefinition", "$name": "{{name}}", {{extra}} "Clip": { "$asset": "{{clip}}" } }""");
}
