namespace Platform.Audio;

/// <summary>The oscillator shape of a tone.</summary>
public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,
    /// <summary>Seeded white noise, held for one cycle of the tone's frequency (or fresh every sample at 0 Hz).</summary>
    Noise = 4,
}
