using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Something a canvas draws and hit-tests: it covers its object's rect. The canvas finds graphics by walking its
/// tree, so a graphic needs no registration; an inactive object or a disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Component, IAnimatableColor
{
    public Color color = Color.white;

    Color IAnimatableColor.animatedColor
    {
        get => color;
        set => color = value;
    }

    /// <summary>Off: hits pass through this graphic.</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => ownRectTransform;

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Draws the graphic into its rect on the window.</summary>
    protected internal abstract void Draw(in UIDrawContext context);
}
