namespace Platform.Animation;

/// <summary>A parameter a controller declares: its name and kind, so it is known before anything sets it.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
}
