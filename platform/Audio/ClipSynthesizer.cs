/*
 * Flattens a clip's tones and note tracks into one new list of tones, leaving the clip's own list
 * unchanged, and takes the latest end among them as the length. AddTone then sums each tone into a
 * shared buffer of doubles, which becomes shorts at the end. A bad note or too great a length
 * returns null before that buffer is allocated.
 */
using Platform.Noise;

namespace Platform.Audio;

/// <summary>
/// Turns a clip's recipe into mono 16-bit samples: every tone and every note of every track is an oscillator under
/// its envelope, added up, held to full scale and rounded. The same recipe always gives the same samples.
/// </summary>
public static class ClipSynthesizer
{
    /// <summary>The clip's samples, or null with the reason when its recipe can't be played.</summary>
    public static short[]? Synthesize(AudioClip clip, out string? error)
    {
        ArgumentNullException.ThrowIfNull(clip);
        error = null;
        var tones = new List<ClipTone>(clip.tones ?? []);
        var tracks = clip.tracks ?? [];
        // At tempo 120 a beat lasts 0.5 s, so a note of 2 beats takes 1 s.
        double secondsPerBeat = 60d / clip.tempo;
        double seconds = 0d;
        for (int t = 0; t < tracks.Count; t++)
        {
            var track = tracks[t];
            if (track is null) continue;
            var notes = NoteSequence.Parse(track.notes, out var noteError);
            if (notes is null)
            {
                error = $"track {t}: {noteError}";
                return null;
            }
            double at = 0d;
            foreach (var note in notes)
            {
                double length = note.beats * secondsPerBeat;
                // A rest has frequency 0 and adds no tone, but still moves the time on, so rests
                // at a track's end lengthen the clip.
                if (note.frequency > 0d)
                    tones.Add(new ClipTone
                    {
                        start = (float)at, duration = (float)length, wave = track.wave, frequency = (float)note.frequency,
                        volume = track.volume, envelope = track.envelope ?? new Envelope(), seed = t,
                    });
                at += length;
            }
            seconds = Math.Max(seconds, at);
        }

        foreach (var tone in tones)
            if (tone is not null) seconds = Math.Max(seconds, (double)tone.start + tone.duration);
        if (seconds > AudioClip.MaxLength)
        {
            error = $"it lasts {seconds:0.###} s, longer than {AudioClip.MaxLength} s";
            return null;
        }

        int rate = clip.sampleRate;
        var mix = new double[(int)Math.Round(seconds * rate)];
        foreach (var tone in tones)
            if (tone is not null) AddTone(mix, tone, rate);

        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i], -1d, 1d) * short.MaxValue);
        return samples;
    }

    static void AddTone(double[] mix, ClipTone tone, int rate)
    {
        int first = (int)Math.Round(tone.start * (double)rate);
        int count = (int)Math.Round(tone.duration * (double)rate);
        double duration = tone.duration;
        var envelope = tone.envelope ?? new Envelope();
        double endFrequency = tone.endFrequency > 0f ? tone.endFrequency : tone.frequency;
        var random = new SeededRandom(tone.seed);
        double phase = 0d;
        double held = NextNoise(ref random);
        // A zero duration gives a count of 0, so the division by it below is not reached. Start
        // and duration are rounded separately and can together pass the buffer's end, hence the
        // second bound.
        for (int i = 0; i < count && first + i < mix.Length; i++)
        {
            double t = i / (double)rate;
            double frequency = tone.frequency + (endFrequency - tone.frequency) * (t / duration);
            double value = tone.wave switch
            {
                Waveform.Sine => Math.Sin(2d * Math.PI * phase),
                Waveform.Square => phase < 0.5d ? 1d : -1d,
                Waveform.Triangle => 1d - 4d * Math.Abs(phase - 0.5d),
                Waveform.Saw => 2d * phase - 1d,
                _ => held,
            };
            mix[first + i] += value * tone.volume * envelope.LevelAt(t, duration);
            // Phase counts cycles and is summed sample by sample, so a glide bends the wave
            // without a jump.
            phase += frequency / rate;
            bool wrapped = phase >= 1d;
            phase -= Math.Floor(phase);
            // Noise holds its value until the phase wraps: at 441 Hz and 22050 samples a second,
            // about every 50 samples. Frequency 0 would not wrap, so it draws at each sample.
            if (tone.wave == Waveform.Noise && (wrapped || frequency <= 0d)) held = NextNoise(ref random);
        }
    }

    static double NextNoise(ref SeededRandom random) => random.NextFloat01Inclusive() * 2d - 1d;
}
