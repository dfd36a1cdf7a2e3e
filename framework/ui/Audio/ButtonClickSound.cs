using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>Plays its sound each time its button is clicked; a button without a sound set stays silent.</summary>
[RequireComponent(typeof(Button))]
public class ButtonClickSound : Component
{
    [Serialized] SoundDefinition? _sound;

    Button? _button;
    Action? _onClick;

    public SoundDefinition? sound
    {
        get => _sound;
        set => _sound = value;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        // One delegate kept, so the listener taken off at destruction is the one put on.
        _onClick = PlaySound;
        _button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) _button?.onClick.RemoveListener(_onClick);
    }

    void PlaySound()
    {
        if (_sound.IsAlive()) _sound.Play();
    }
}
