namespace Platform.Animation;

/// <summary>What a clip does past its length.</summary>
public enum WrapMode
{
    /// <summary>As the clip's <see cref="AnimationClip.loop"/> flag says: <see cref="Loop"/> when set, else <see cref="Once"/>.</summary>
    Default = 0,
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once = 1,
    /// <summary>Starts again from the beginning, for as long as it plays.</summary>
    Loop = 2,
    /// <summary>Holds the last pose and keeps playing, so a layer of it keeps its say until stopped.</summary>
    ClampForever = 3,
}
