namespace Platform.Animation;

/// <summary>What an animator reports about a state it entered, left or is in.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, bool loop, float normalizedTime)
{
    public int shortNameHash => StringComparer.Ordinal.GetHashCode(name);

    public bool IsName(string stateName) => name == stateName;
}
