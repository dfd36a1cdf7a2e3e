using Platform.Assets;

namespace Platform.Animation;

/// <summary>A named animation of a clip player: its length and whether it loops. Keyframes come with the renderer.</summary>
public class AnimationClip : DataAsset
{
    public float length = 1f;
    public bool loop;
}
