using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// The root of a tree of UI objects, or a canvas nested in one. A root canvas sizes its rect to the window (divided
/// by its <see cref="scaleFactor"/>, which a <see cref="CanvasScaler"/> sets) and places it over the window or in
/// front of its camera. A nested canvas with <see cref="overrideSorting"/> draws and takes hits at its own
/// <see cref="sortingOrder"/>; otherwise it shares its parent's. Everything enabled is drawn and hit-tested through
/// the loop's one <see cref="CanvasDrawList"/>.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode;

    /// <summary>The camera a <see cref="RenderMode.ScreenSpaceCamera"/> canvas stands in front of.</summary>
    public Camera? worldCamera;

    /// <summary>How far in front of <see cref="worldCamera"/> the canvas plane lies, in world units.</summary>
    [Positive] public float planeDistance = 100f;

    [Serialized] bool _overrideSorting;
    [Serialized] int _sortingOrder;
    [Serialized, Positive] float _scaleFactor = 1f;

    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            // The canvas list orders by it, as it does by the tree.
            SceneObject.HierarchyChanged();
        }
    }

    /// <summary>The order among canvases: higher draws later (on top) and is hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            SceneObject.HierarchyChanged();
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides sorting, else its parent canvas's.</summary>
    public int renderOrder => isRootCanvas || _overrideSorting ? _sortingOrder : parentCanvas!.renderOrder;

    /// <summary>Window pixels per canvas unit; a nested canvas reads and writes its root's.</summary>
    public float scaleFactor
    {
        get => rootCanvas._scaleFactor;
        set
        {
            if (!(value > 0f && float.IsFinite(value))) throw new ArgumentOutOfRangeException(nameof(value), $"A canvas scale of {value} must be positive.");
            rootCanvas._scaleFactor = value;
        }
    }

    /// <summary>The nearest canvas above this one, or null for a root.</summary>
    public Canvas? parentCanvas => sceneObject.parent?.GetComponentInParent<Canvas>(includeInactive: true);

    public bool isRootCanvas => parentCanvas is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            while (root.parentCanvas is { } above) root = above;
            return root;
        }
    }

    /// <summary>The camera that projects this canvas, or null when it lies flat over the window.</summary>
    public Camera? projectingCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera.IsAlive() ? root.worldCamera : null;
        }
    }

    /// <summary>The size the canvas is drawn at, in window pixels.</summary>
    public Vector2 renderingDisplaySize => new(Screen.width, Screen.height);

    /// <summary>The canvas's rectangle on the window, in pixels from the bottom-left.</summary>
    public Rect pixelRect => isRootCanvas ? new Rect(0f, 0f, Screen.width, Screen.height) : new CanvasProjection(projectingCamera).ScreenRectOf(sceneObject.MakeRectTransform());

    /// <summary>Brings every root canvas's size and the draw and hit list up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasDrawList.current.Rebuild();

    /// <summary>
    /// A window point in <paramref name="rect"/>'s local plane, seen through this canvas's camera (or straight, over
    /// the window); false when the point's ray misses that plane.
    /// </summary>
    public bool ScreenPointToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 local) =>
        new CanvasProjection(projectingCamera).ScreenToLocal(rect, screenPoint, out local);

    /// <summary>True when the window point lies inside <paramref name="rect"/>, as this canvas shows it.</summary>
    public bool RectContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocal(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>Sizes and places a root canvas for the window as it is now; writes only what changed.</summary>
    internal void UpdateRootLayout(int screenWidth, int screenHeight)
    {
        if (GetComponent<CanvasScaler>() is { enabled: true } scaler) _scaleFactor = scaler.ScaleFor(new Vector2(screenWidth, screenHeight));
        var rect = sceneObject.MakeRectTransform();
        float scale = _scaleFactor;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        if (projectingCamera is { } camera) PlaceBefore(camera, rect, screenWidth, screenHeight);
        else
        {
            if (rect.position != Vector3.Zero) rect.position = Vector3.Zero;
            if (rect.rotation != Quaternion.Identity) rect.rotation = Quaternion.Identity;
            SetScale(rect, scale);
        }
    }

    // The canvas plane fills the camera's view at the plane distance; its lower-left corner is the view's.
    void PlaceBefore(Camera camera, RectTransform rect, int screenWidth, int screenHeight)
    {
        var view = camera.transform;
        float height = camera.orthographic ? 2f * camera.orthographicSize : 2f * planeDistance * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float worldPerPixel = height / Math.Max(1, screenHeight);
        float width = worldPerPixel * screenWidth;
        var rotation = view.rotation;
        var corner = view.position + view.forward * planeDistance - view.right * (width / 2f) - view.up * (height / 2f);
        if (rect.position != corner) rect.position = corner;
        if (rect.rotation != rotation) rect.rotation = rotation;
        SetScale(rect, worldPerPixel * _scaleFactor);
    }

    static void SetScale(RectTransform rect, float scale)
    {
        var wanted = new Vector3(scale, scale, scale);
        if (rect.lossyScale != wanted) rect.localScale = rect.parent is { } p ? wanted / p.lossyScale : wanted;
    }

    protected override void OnEnable() => CanvasDrawList.current.Add(this);

    protected override void OnDisable() => CanvasDrawList.currentOrNone?.Remove(this);
}
