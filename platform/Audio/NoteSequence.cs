using System.Globalization;

namespace Platform.Audio;

/// <summary>Reads a <see cref="NoteTrack"/>'s note text into frequencies and lengths in beats.</summary>
public static class NoteSequence
{
    /// <summary>One note or rest: its frequency in hertz (0 for a rest) and its length in beats.</summary>
    public readonly record struct Note(double frequency, double beats);

    const double MaxBeats = 64d;

    // Semitones above C of the note letters A to G.
    static readonly int[] s_letterSemitones = [9, 11, 0, 2, 4, 5, 7];

    /// <summary>The notes of the text, or null with the first token that is not a note and why.</summary>
    public static List<Note>? Parse(string? text, out string? error)
    {
        error = null;
        var notes = new List<Note>();
        foreach (var token in (text ?? "").Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (!TryParse(token, out var note, out var reason))
            {
                error = $"\"{token}\" {reason}";
                return null;
            }
            notes.Add(note);
        }
        return notes;
    }

    static bool TryParse(string token, out Note note, out string reason)
    {
        note = default;
        reason = "";
        var pitch = token;
        double beats = 1d;
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            pitch = token[..colon];
            if (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats)
                || !(beats > 0d && beats <= MaxBeats))
            {
                reason = $"has no length in beats above 0 and up to {MaxBeats} after the colon";
                return false;
            }
        }
        if (pitch == "-")
        {
            note = new Note(0d, beats);
            return true;
        }
        if (!TryFrequency(pitch, out double frequency))
        {
            reason = "is not a note (a letter A to G, an optional # or b, an octave 0 to 8) nor a rest (-)";
            return false;
        }
        note = new Note(frequency, beats);
        return true;
    }

    static bool TryFrequency(string pitch, out double frequency)
    {
        frequency = 0d;
        if (pitch.Length is < 2 or > 3) return false;
        char letter = char.ToUpperInvariant(pitch[0]);
        if (letter is < 'A' or > 'G') return false;
        int semitone = s_letterSemitones[letter - 'A'];
        int at = 1;
        if (pitch[at] == '#') { semitone++; at++; }
        else if (pitch[at] == 'b') { semitone--; at++; }
        if (at != pitch.Length - 1 || pitch[at] is < '0' or > '8') return false;
        int octave = pitch[at] - '0';
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440d * Math.Pow(2d, (midi - 69) / 12d);
        return true;
    }
}
