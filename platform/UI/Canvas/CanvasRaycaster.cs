using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Makes a canvas's graphics hittable: it answers for every graphic whose nearest raycaster up the tree is this one.
/// It can be added at run time, to any canvas (a panel lifted by its own canvas gets its own). All raycasters share
/// one walk of the draw list from the top, so the hit is always the top-most graphic drawn under the point; the
/// raycaster that owns it reports it, the others report nothing.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasRaycaster : Component, IUIRaycaster
{
    Canvas? _canvas;

    public Canvas canvas => _canvas ??= GetComponent<Canvas>()!;

    public int sortOrder => canvas.renderOrder;

    public bool Raycast(Vector2 screenPosition, out RaycastResult result) =>
        CanvasDrawList.current.Raycast(screenPosition, this, out result);

    protected override void OnEnable() => UIRaycasters.Register(this);

    protected override void OnDisable() => UIRaycasters.Unregister(this);
}
