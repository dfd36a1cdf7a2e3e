namespace Platform.Audio;

/// <summary>
/// Where voices are heard. Sources keep their voices and decide when each has ended; a backend only starts, stops
/// and adjusts them. The window host's backend plays through the sound device; headless runs use a silent one and
/// tests a recording one.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Start(AudioVoice voice);

    void Stop(AudioVoice voice);

    /// <summary>The voice's volume or pitch changed (its source's, or its channel's).</summary>
    void Adjust(AudioVoice voice);

    /// <summary>Once a frame from the host that owns the device: stream music, follow the application's pause.</summary>
    void Update();
}
