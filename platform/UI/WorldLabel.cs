using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Draws the <see cref="TextLabel"/> on its own object at that object's place in the world, as the main camera sees
/// it: centred on the projected point, one line per line break, in the label's size and colour, with the built-in
/// font and the tags stripped (a sprite shows as its name). Nothing is drawn without a main camera, nor for a point
/// behind the camera or off the screen.
/// </summary>
public sealed class WorldLabel : Renderer
{
    /// <summary>
    /// Part of the world, so under every 2D layer, a scene background included: a screen that covers the world (the
    /// loading screen over the game scene loading behind it) covers its labels too.
    /// </summary>
    public const int DefaultSortingOrder = SceneBackground.DefaultSortingOrder - 1000;

    static readonly char[] s_newline = ['\n'];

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
