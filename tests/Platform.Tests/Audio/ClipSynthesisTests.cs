/*
 * Checks that a clip recipe, made of tones and note tracks, turns into the expected 16-bit
 * samples. Most tests create an AudioClip through the scene fixture's asset store, set its fields
 * and call Rebuild, which fills samples and length; changing a field alone is not relied on to do
 * so. The content test instead loads a JSON clip and expects it to be built already. The last two
 * theories skip clips and call NoteSequence.Parse directly. Low sample rates keep the expected
 * counts easy to work out by hand.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Tests.Scenes;

namespace Platform.Tests.Audio;

public sealed class ClipSynthesisTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rebuild runs last, once the rate and tones are set, because the samples are made from them.
    /// At 8000 samples a second, a tone of 0.5 s gives 4000 samples.
    /// </summary>
    AudioClip Clip(string name, params ClipTone[] tones)
    {
        var clip = _game.loop.assets.Create<AudioClip>(name);
        clip.sampleRate = 8000;
        clip.tones = [.. tones];
        clip.Rebuild();
        return clip;
    }

    /// <summary>
    /// An endFrequency left at 0 is the steady case; the glide test passes a second pitch to differ
    /// from it.
    /// </summary>
    static ClipTone Tone(Waveform wave, float frequency = 440f, float endFrequency = 0f, int seed = 0) => new()
    {
        duration = 0.5f, wave = wave, frequency = frequency, endFrequency = endFrequency, seed = seed, volume = 0.5f,
    };

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void The_same_recipe_always_gives_the_same_samples(Waveform wave)
    {
        // Two clips with different names but equal recipes show that neither the name nor the
        // instance enters the sound, noise included.
        var first = Clip("A", Tone(wave, 300f, 900f, seed: 5));
        var second = Clip("B", Tone(wave, 300f, 900f, seed: 5));

        Assert.Equal(4000, first.samples.Length);
        Assert.True(first.samples.SequenceEqual(second.samples));
        // Two silent clips would also compare equal, so at least one sample must differ from zero.
        Assert.Contains(first.samples.ToArray(), s => s != 0);
        // Building the same clip again must start afresh: a phase or random state carried over
        // from the first build would change the samples.
        first.Rebuild();
        Assert.True(first.samples.SequenceEqual(second.samples));
    }

    [Fact]
    public void Noise_follows_its_seed_and_a_glide_changes_the_sound()
    {
        var noise = Clip("A", Tone(Waveform.Noise, 0f, seed: 1));
        var otherNoise = Clip("B", Tone(Waveform.Noise, 0f, seed: 2));
        var steady = Clip("C", Tone(Waveform.Sine, 440f));
        var glide = Clip("D", Tone(Waveform.Sine, 440f, 880f));

        Assert.False(noise.samples.SequenceEqual(otherNoise.samples));
        Assert.False(steady.samples.SequenceEqual(glide.samples));
    }

    [Fact]
    public void A_square_wave_under_a_flat_envelope_is_its_volume_at_full_scale_and_overlaps_are_held_to_full_scale()
    {
        // With no attack or release the first sample is already at full volume, so exact values
        // can be checked from index 0.
        var flat = new Envelope { attack = 0f, release = 0f };
        // 0.01 s at 8 kHz is 80 samples, enough to cover one whole 64-sample cycle of 125 Hz.
        var single = Clip("A", new ClipTone { duration = 0.01f, wave = Waveform.Square, frequency = 125f, volume = 0.5f, envelope = flat });
        var loud = Clip("B",
            new ClipTone { duration = 0.01f, wave = Waveform.Square, frequency = 125f, volume = 0.8f, envelope = flat },
            new ClipTone { duration = 0.01f, wave = Waveform.Square, frequency = 125f, volume = 0.8f, envelope = flat });

        // 125 Hz at 8 kHz: the first 32 samples are the high half of the cycle; 0.5 of 32767 rounds to even.
        Assert.Equal(16384, single.samples[0]);
        // Indexes 31 and 32 sit on either side of the half cycle (8000 / 125 / 2 = 32), so a shift
        // of one sample fails here.
        Assert.Equal(16384, single.samples[31]);
        Assert.Equal(-16384, single.samples[32]);
        // The two tones add up to 0.8 + 0.8 = 1.6, which is held at 32767. The low half stops at
        // -32767, not at short.MinValue, so both halves are equally loud.
        Assert.Equal(short.MaxValue, loud.samples[0]);
        Assert.Equal(-short.MaxValue, loud.samples[32]);
    }

    [Fact]
    public void A_note_track_lasts_exactly_its_beats_at_the_tempo_and_a_tone_starts_where_it_says()
    {
        var tune = _game.loop.assets.Create<AudioClip>("Tune");
        tune.sampleRate = 8000;
        tune.tempo = 120f;
        // This tone ends at 0.5 s, before the longer track does, so it must not change the clip's
        // length.
        tune.tones = [new ClipTone { start = 0.25f, duration = 0.25f }];
        // The first track has 1 + 2 + 0.5 = 3.5 beats, the bar line taking no time. At 120 beats a
        // minute that is 1.75 s, or 14000 samples. The second track lasts only 1 s, so the longest
        // part decides.
        tune.tracks = [new NoteTrack { notes = "C4 | E4:2 -:0.5" }, new NoteTrack { notes = "C3:2" }];
        tune.Rebuild();

        Assert.Equal(1.75f, tune.length);
        Assert.Equal(14000, tune.samples.Length);
    }

    [Fact]
    public void A_recipe_that_cannot_be_played_logs_one_error_naming_the_clip_and_stays_silent()
    {
        var tune = _game.loop.assets.Create<AudioClip>("Tune");
        // C4 and E4 are valid, yet the single bad token between them silences the whole clip.
        tune.tracks = [new NoteTrack { notes = "C4 H4 E4" }];
        var tooLong = _game.loop.assets.Create<AudioClip>("Endless");
        // Start plus duration counts: 100 + 100 = 200 s, over the 120 s limit, though the tone
        // itself lasts only 100 s.
        tooLong.tones = [new ClipTone { start = 100f, duration = 100f }];

        tune.Rebuild();
        tooLong.Rebuild();

        Assert.Equal(0f, tune.length);
        Assert.Equal(0, tooLong.samples.Length);
        Assert.Equal(
            [
                "Audio clip \"Tune\" can't be made: track 0: \"H4\" is not a note (a letter A to G, an optional # or b, an octave 0 to 8) nor a rest (-).",
                "Audio clip \"Endless\" can't be made: it lasts 200 s, longer than 120 s.",
            ],
            _game.log.At(LogLevel.Error).Select(e => e.message));
    }

    [Fact]
    public void A_clip_from_content_is_made_at_load()
    {
        _game.WriteContent("assets/Blip.json", """
            { "$type": "Platform.Audio.AudioClip", "$name": "Blip", "sampleRate": 11025, "tones": [ { "duration": 0.2, "wave": "Square", "frequency": 880, "endFrequency": 440 } ] }
            """);
        var errors = _game.loop.LoadContent(logEach: false);
        Assert.Equal(0, errors.count);

        var blip = _game.loop.assets.Get<AudioClip>("Blip");

        // No Rebuild is called here, so these samples come from loading: 0.2 s × 11025 = 2205.
        Assert.Equal(2205, blip.samples.Length);
        Assert.Equal(1, blip.version);
    }

    /// <summary>
    /// The pitches are equal temperament around A4 = 440 Hz: C4 lies nine semitones lower, 440 ×
    /// 2^(-9/12) ≈ 261.6256. Without a colon a note lasts one beat, and a rest reads as frequency
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("A4", 440d, 1d)]
    [InlineData("C4:2", 261.6255653d, 2d)]
    [InlineData("F#3:0.5", 184.9972114d, 0.5d)]
    [InlineData("Bb2", 116.5409404d, 1d)]
    [InlineData("-:3", 0d, 3d)]
    public void A_note_reads_as_its_frequency_and_beats(string text, double frequency, double beats)
    {
        var note = Assert.Single(NoteSequence.Parse(text, out var error)!);

        Assert.Null(error);
        Assert.Equal(frequency, note.frequency, 6);
        Assert.Equal(beats, note.beats);
    }

    /// <summary>
    /// Each row breaks one rule: letter, octave range, missing octave, two accidentals, then a
    /// length of zero, one that is no number, and one of 100 beats.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C9")]
    [InlineData("C")]
    [InlineData("C#b4")]
    [InlineData("C4:0")]
    [InlineData("C4:x")]
    [InlineData("C4:100")]
    public void A_token_that_is_no_note_is_refused_by_name(string token)
    {
        // The valid C4 in front shows that one bad token refuses the whole text, and that the
        // error quotes the bad token rather than the first.
        Assert.Null(NoteSequence.Parse("C4 " + token, out var error));
        Assert.StartsWith($"\"{token}\" ", error);
    }
}
