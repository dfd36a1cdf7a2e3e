using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Draws the <see cref="TextLabel"/> on its own object at that object's place in the world, as the main camera sees
/// it: centred on the projected point, one line per line break, in the label's size and colour, with the built-in
/// font and the tags stripped (a sprite shows as its name). Nothing is drawn without a main camera, nor for a point
/// behind the camera or off the screen.
/// </summary>
/// <remarks>
/// With <see cref="canvasLabel"/> set the label is rich text instead: that rect, on an overlay canvas (whose world
/// units are window pixels), carries a <see cref="TextLabel"/> the canvas draws with its sprites and styles. Each
/// frame the rect is placed over this object's projected point, and its object is deactivated while the point is
/// behind the camera or off the screen; the plain drawing is skipped. An inactive world object costs nothing.
/// </remarks>
public sealed class WorldLabel : Renderer
{
    /// <summary>
    /// Part of the world, so under every 2D layer, a scene background included: a screen that covers the world (the
    /// loading screen over the game scene loading behind it) covers its labels too.
    /// </summary>
    public const int DefaultSortingOrder = SceneBackground.DefaultSortingOrder - 1000;

    static readonly char[] s_newline = ['\n'];

    /// <summary>A rect on an overlay canvas to place over this object's point; none draws the plain label.</summary>
    [Serialized] RectTransform? _canvasLabel = null;

    TextLabel? _label;
    Camera? _camera;

    // The lines are rebuilt only when the label's text changes, so drawing allocates nothing.
    string? _linesFrom;
    string[] _lines = [];

    /// <summary>The lines as drawn, tags stripped.</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            var source = label?.text ?? "";
            if (!ReferenceEquals(source, _linesFrom))
            {
                _lines = RichTextPlainText.Strip(source).Split(s_newline);
                for (int i = 0; i < _lines.Length; i++) _lines[i] = _lines[i].TrimEnd('\r');
                _linesFrom = source;
            }
            return _lines;
        }
    }

    // Looked up once and again only when gone: the label lives on the same object.
    public WorldLabel() => sortingOrder = DefaultSortingOrder;

    TextLabel? label => _label.IsAlive() ? _label : _label = GetComponent<TextLabel>();

    public RectTransform? canvasLabel
    {
        get => _canvasLabel;
        set => _canvasLabel = value;
    }

    /// <summary>Where the canvas label stands (window pixels from the bottom-left); none while hidden or without one.</summary>
    public Vector2? canvasPoint => _canvasLabel is { } rect && rect.sceneObject.IsAlive() && rect.sceneObject.activeSelf ? new Vector2(rect.position.X, rect.position.Y) : null;

    protected override void LateUpdate()
    {
        if (_canvasLabel is not { } rect || !rect.sceneObject.IsAlive()) return;
        var shown = rect.sceneObject;
        var point = mainCamera is { } camera ? camera.WorldToScreenPoint(transform.position) : default;
        bool visible = mainCamera is not null && point.Z > 0f && OnScreen(point);
        if (visible != shown.activeSelf) shown.SetActive(visible);
        if (!visible) return;
        // Anchored to the canvas's lower-left corner, where the pixels are counted from, so a resized window
        // leaves it where it was placed.
        if (rect.anchorMin != Vector2.Zero) rect.anchorMin = Vector2.Zero;
        if (rect.anchorMax != Vector2.Zero) rect.anchorMax = Vector2.Zero;
        var at = new Vector3(point.X, point.Y, 0f);
        // Only a real move touches the rect, so a still camera leaves the canvas's layout alone.
        if (rect.position != at) rect.position = at;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_canvasLabel?.sceneObject is { } shown && shown.IsAlive() && shown.activeSelf) shown.SetActive(false);
    }

    // The camera search walks every scene, so the last main camera is kept while it still is one.
    Camera? mainCamera
    {
        get
        {
            if (!(_camera.IsAlive() && _camera.isActiveAndEnabled && _camera.CompareTag(Camera.MainCameraTag))) _camera = Camera.main;
            return _camera;
        }
    }

    public override void Draw(IDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_canvasLabel is not null) return;
        if (label is not { enabled: true } shown || mainCamera is not { } camera) return;
        var point = camera.WorldToScreenPoint(transform.position);
        if (!(point.Z > 0f) || !OnScreen(point)) return;
        var text = lines;
        int size = Math.Max(1, (int)MathF.Round(shown.fontSize));
        // The camera counts pixels up from the bottom; the drawing surface counts them down from the top.
        float centreY = Screen.height - point.Y;
        int top = (int)MathF.Round(centreY - text.Count * size / 2f);
        for (int i = 0; i < text.Count; i++)
        {
            var line = text[i];
            if (line.Length == 0) continue;
            int x = (int)MathF.Round(point.X - context.MeasureText(line, size) / 2f);
            context.DrawText(line, x, top + i * size, size, shown.color);
        }
    }

    static bool OnScreen(Vector3 point) => point.X >= 0f && point.X <= Screen.width && point.Y >= 0f && point.Y <= Screen.height;
}
