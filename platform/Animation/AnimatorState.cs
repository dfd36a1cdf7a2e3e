namespace Platform.Animation;

/// <summary>
/// One state of an animator controller: its name, length, looping, the clip it plays (optional), the float parameter
/// that multiplies its playback speed (optional), and its behaviours.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public AnimationClip? clip;
    public string speedParameter = "";
    public List<StateMachineBehaviour> behaviours = [];
}
