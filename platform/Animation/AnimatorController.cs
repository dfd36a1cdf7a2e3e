using Platform.Assets;

namespace Platform.Animation;

/// <summary>
/// The state machine an animator runs: its states (the first is the default), the transitions between them,
/// tested in list order each frame, and the parameters it declares.
/// </summary>
public class AnimatorController : DataAsset
{
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];
    public List<AnimatorControllerParameter> parameters = [];

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return i;
        return -1;
    }
}
