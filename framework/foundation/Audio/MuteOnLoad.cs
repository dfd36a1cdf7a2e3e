using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Silences sound effects while a scene loads and gives them back after: designers wire <see cref="Mute"/> and
/// <see cref="Restore"/> to the scene's events.
/// </summary>
public class MuteOnLoad : Component
{
    [Serialized] GameSettings? _settings;
    [Serialized] BoolProperty? _muteSfx;

    public GameSettings? settings
    {
        get => _settings;
        set => _settings = value;
    }

    public BoolProperty? muteSfx
    {
        get => _muteSfx;
        set => _muteSfx = value;
    }

    public void Mute()
    {
        if (_muteSfx.IsAlive()) _muteSfx.value = true;
    }

    /// <summary>Back to the player's setting: still muted when sound effects are off.</summary>
    public void Restore()
    {
        if (_muteSfx.IsAlive() && _settings.IsAlive()) _muteSfx.value = !_settings.sounds;
    }
}
