namespace Platform.Animation;

/// <summary>One state of an animator controller: its name, length, looping and behaviours.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<StateMachineBehaviour> behaviours = [];
}
