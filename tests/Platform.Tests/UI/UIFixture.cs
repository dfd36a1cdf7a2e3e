using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A headless game with an event system and one root overlay canvas (with a raycaster) over a 540 × 960 window,
/// and helpers to hang canvases, images and buttons in it at rects given from the parent's lower-left corner.
/// Buttons write "Click Name" to the journal.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    readonly SceneFixture _game = new();

    public UIFixture()
    {
        _game.loop.screen.width = Width;
        _game.loop.screen.height = Height;
        var events = new SceneObject("EventSystem").AddComponent<PointerInputModule>().eventSystem;
        events.pixelDragThreshold = 10;
        root = new SceneObject("Root").AddComponent<Canvas>();
        root.sceneObject.AddComponent<CanvasRaycaster>();
    }

    public Canvas root { get; }

    internal SceneFixture game => _game;

    public RecordingUIBackend recording => _game.host.uiBackend;

    public static readonly Rect FullScreen = new(0, 0, Width, Height);

    public SceneObject Node(string name, SceneObject? parent, Rect area)
    {
        var rect = new SceneObject(name).MakeRectTransform();
        rect.SetParent((parent ?? root.sceneObject).transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = area.position;
        rect.sizeDelta = area.size;
        return rect.sceneObject;
    }

    public Image Image(string name, SceneObject? parent, Rect area, Color? color = null)
    {
        var image = Node(name, parent, area).AddComponent<Image>();
        if (color is { } c) image.color = c;
        return image;
    }

    public Button Button(string name, SceneObject? parent, Rect area)
    {
        var image = Image(name, parent, area);
        var button = image.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(() => Journal.Add($"Click {name}"));
        return button;
    }

    /// <summary>A canvas that draws at its own order, optionally hit through its own raycaster.</summary>
    public Canvas Lifted(string name, SceneObject? parent, Rect area, int order, bool raycaster = true)
    {
        var canvas = Node(name, parent, area).AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        if (raycaster) canvas.sceneObject.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    public void Frame() => _game.RunFrame();

    /// <summary>The name of the UI object a press at the point would land on, or null.</summary>
    public static string? HitAt(Vector2 point) =>
        UIRaycasters.Raycast(point, out var hit) ? hit.sceneObject!.name : null;

    public void Tap(Vector2 at)
    {
        InputSimulator.SetMousePosition(at);
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        InputSimulator.SetMousePosition(from);
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frame();
        InputSimulator.SetMousePosition((from + to) / 2f);
        Frame();
        InputSimulator.SetMousePosition(to);
        Frame();
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frame();
    }

    public void Dispose() => _game.Dispose();
}
