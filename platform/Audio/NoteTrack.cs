using Platform.Serialization;

namespace Platform.Audio;

/// <summary>
/// A line of music: notes played one after another at the clip's tempo. <see cref="notes"/> is a text of notes
/// split by blanks, each a name with an optional sharp or flat and an octave ("C4", "F#3", "Bb2") or "-" for a
/// rest, with ":beats" after it for anything but one beat ("G4:2", "-:0.5"). Bars ("|") are allowed and ignored.
/// </summary>
[Serializable]
public sealed class NoteTrack
{
    public Waveform wave = Waveform.Triangle;
    public string notes = "";
    [Range(0f, 1f)] public float volume = 0.3f;
    public Envelope envelope = new();
}
