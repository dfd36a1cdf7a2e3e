using Platform.Animation;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Settings for a whole subtree of UI: its alpha multiplies every graphic below, and turning
/// <see cref="interactable"/> or <see cref="blocksRaycasts"/> off holds for everything below, whatever nested
/// groups say.
/// </summary>
public sealed class CanvasGroup : Component, IAnimatableAlpha
{
    [Range(0f, 1f)] public float alpha = 1f;

    float IAnimatableAlpha.animatedAlpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>Off: controls below still take hits (so nothing under them is clicked) but don't act on them.</summary>
    public bool interactable = true;

    /// <summary>Off: hits pass through everything below to whatever lies underneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>False when an enabled group on the object or above it has <see cref="interactable"/> off.</summary>
    public static bool AllowsInteraction(SceneObject? target)
    {
        for (var o = target; o is not null; o = o.parent)
        {
            var components = o.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { interactable: false } group && group.isActiveAndEnabled) return false;
        }
        return true;
    }
}
