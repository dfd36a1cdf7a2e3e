using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A stage that runs until it has once completed: completion is remembered in the player preferences under
/// <c>_prefsKey</c>. Nothing of its own happens on enter; a scene object bound to <see cref="InitializationStage.OnEnterStage"/>
/// calls <see cref="InitializationStage.Complete"/>.
/// </summary>
public class FirstRunStage : InitializationStage
{
    [Serialized] string _prefsKey = "";

    public string prefsKey => _prefsKey;

    public override bool isComplete
    {
        get => base.isComplete || (_prefsKey.Length > 0 && PlayerPrefs.GetInt(_prefsKey, 0) != 0);
        set
        {
            base.isComplete = value;
            if (_prefsKey.Length == 0) return;
            PlayerPrefs.SetInt(_prefsKey, value ? 1 : 0);
            // Saved now: a crash later in start-up must not replay the first run.
            PlayerPrefs.Save();
        }
    }

    protected override void Awake()
    {
        if (_prefsKey.Length == 0) Log.Warning($"{name}: {GetType().Name} has no preference key, so its completion is not remembered.", this);
    }
}
