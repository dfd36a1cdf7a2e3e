using Platform.Core;

namespace Platform.Audio;

/// <summary>Opens the sound device through a host's opener, and falls back to silence when it can't.</summary>
public static class AudioDevice
{
    /// <summary>
    /// The backend <paramref name="open"/> makes, or, when it fails, a silent one after one warning with the
    /// reason: a machine without sound still runs the game.
    /// </summary>
    public static IAudioBackend Open(Func<IAudioBackend> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        try
        {
            return open();
        }
        catch (Exception e)
        {
            Log.Warning($"No sound device could be opened ({e.Message}); the game runs silent.");
            return new SilentAudioBackend();
        }
    }
}
