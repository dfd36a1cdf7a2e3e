using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Platform.Audio;

/// <summary>
/// A sound made from a recipe instead of a file: tones (oscillators with glides and envelopes, or seeded noise) and
/// note tracks played at <see cref="tempo"/>, synthesised into mono 16-bit samples when the clip loads. A clip
/// whose recipe can't be played logs one error naming it and stays silent (no samples, length 0).
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>The longest clip a recipe may make, in seconds; it bounds the memory one clip takes.</summary>
    public const float MaxLength = 120f;

    [Range(8000, 48000)] public int sampleRate = 22050;
    /// <summary>Beats per minute of the note tracks.</summary>
    [Range(20, 300)] public float tempo = 120f;
    public List<ClipTone>? tones = [];
    public List<NoteTrack>? tracks = [];

    short[] _samples = [];
    bool _built;

    /// <summary>The synthesised samples, mono, at <see cref="sampleRate"/>; made on first use if not yet at load.</summary>
    public ReadOnlySpan<short> samples
    {
        get
        {
            EnsureBuilt();
            return _samples;
        }
    }

    /// <summary>Seconds the clip lasts (for a note track, exactly its beats, so a loop lands on the beat).</summary>
    public float length
    {
        get
        {
            EnsureBuilt();
            return _samples.Length / (float)sampleRate;
        }
    }

    /// <summary>Moves when the samples are made again, so a backend holding a copy knows to drop it.</summary>
    public int version { get; private set; }

    /// <summary>Makes the samples again from the recipe as it is now (code that edits a recipe calls it).</summary>
    public void Rebuild()
    {
        _built = true;
        version++;
        var made = ClipSynthesizer.Synthesize(this, out var error);
        // A content clip names its file, so a designer finds the recipe.
        if (made is null) Log.Error($"{(GameLoop.current?.assets.FileOf(this) is { } file ? file + ": " : "")}Audio clip \"{name}\" can't be made: {error}.", this);
        _samples = made ?? [];
    }

    protected override void OnEnable() => Rebuild();

    void EnsureBuilt()
    {
        if (!_built) Rebuild();
    }
}
