/*
 * Runs the content validator over sound definitions written to disk and compares the exact errors.
 * The files are not loaded into the game; the validator reads the content directory and gets the
 * assembly that holds SoundDefinition. Two definitions are valid and two break one rule each, so
 * the test covers both what is reported and what is let through.
 */
using Kestrune.Common;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Audio;

public sealed class SoundDefinitionContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_sound_needs_a_clip_and_a_pitch_range_running_upward()
    {
        _game.WriteContent("assets/Blip.json", """{ "$type": "Platform.Audio.AudioClip", "$name": "Blip" }""");
        _game.WriteContent("assets/Good.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Good", "Clip": { "$asset": "Blip" }, "PitchMin": 0.9, "PitchMax": 1.1 }""");
        // Equal bounds are allowed: 1.2 to 1.2 is a fixed pitch, and only a minimum above the
        // maximum is an error.
        _game.WriteContent("assets/Even.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Even", "Clip": { "$asset": "Blip" }, "PitchMin": 1.2, "PitchMax": 1.2 }""");
        _game.WriteContent("assets/Silent.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Silent" }""");
        _game.WriteContent("assets/Upside.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Upside", "Clip": { "$asset": "Blip" }, "PitchMin": 1.5, "PitchMax": 0.5 }""");

        // Sorting makes the comparison independent of the order in which the validator visits
        // files.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(SoundDefinition).Assembly]).errors
            .Select(e => $"{e.file} {e.jsonPath}: {e.message}").Order();

        Assert.Equal(
            [
                "assets/Silent.json /Clip: sound \"Silent\" has no clip",
                "assets/Upside.json /PitchMin: sound \"Upside\": PitchMin 1.5 is above PitchMax 0.5",
            ],
            errors);
    }
}
