using Platform.Assets;

namespace Platform.Animation;

/// <summary>The state machine an animator runs: its states (the first is the default) and behaviours.</summary>
public class AnimatorController : DataAsset
{
    public List<AnimatorState> states = [];

    public int IndexOf(string stateName) => states.FindIndex(s => s.name == stateName);
}
