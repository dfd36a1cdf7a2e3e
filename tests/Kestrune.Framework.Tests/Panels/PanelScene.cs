using System.Numerics;
using Kestrune.Common.InputSystem;
using Kestrune.UI;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>
/// A headless 540 × 960 game with an input module and a default UI canvas (overlay, scale 1) whose dim is a
/// full-screen image with a canvas group. Panels are made under it at rects from the lower-left corner, each with a
/// <see cref="PanelProbe"/>; shows, dismissals, refreshes and the dim's switches go to <see cref="journal"/>.
/// Frames are 0.1 s.
/// </summary>
internal sealed class PanelScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public PanelScene(float frameTime = 0.1f)
    {
        game = new GameFixture(frameTime);
        game.loop.screen.width = Width;
        game.loop.screen.height = Height;
        module = new SceneObject("EventSystem").AddComponent<InputModule>();

        // Built inactive, so the tag and the dim are in place when the canvas wakes.
        var root = new SceneObject("UI") { tag = UICanvas.TAG };
        root.SetActive(false);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasRaycaster>();
        var dimRect = Node("Dim", root, new Rect(0, 0, Width, Height));
        dim = dimRect.AddComponent<Canvas>();
        dimRect.AddComponent<CanvasGroup>().alpha = 0f;
        dimRect.AddComponent<Image>().color = new Color(0, 0, 0, 160);
        canvas = root.AddComponent<UICanvas>();
        canvas.dim = dim;
        canvas.onDimShowing.AddListener(on => journal.Add(on ? "dim on" : "dim off"));
        root.SetActive(true);
        game.RunFrame();
    }

    public GameFixture game { get; }

    public InputModule module { get; }

    public UICanvas canvas { get; }

    public Canvas dim { get; }

    public float dimAlpha => dim.GetComponent<CanvasGroup>()!.alpha;

    public List<string> journal { get; } = [];

    public static SceneObject Node(string name, SceneObject parent, Rect area)
    {
        var rect = new SceneObject(name).MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = area.position;
        rect.sizeDelta = area.size;
        return rect.sceneObject;
    }

    /// <summary>A panel in the middle of the screen (100, 100, 340 × 760) unless given a rect.</summary>
    public Panel Panel(string name, Panel.Priority priority = Kestrune.UI.Panel.Priority.Default, bool dims = true, Rect? area = null)
    {
        var obj = Node(name, canvas.sceneObject, area ?? new Rect(100, 100, 340, 760));
        obj.SetActive(false);
        var panel = obj.AddComponent<Panel>();
        panel.priority = priority;
        panel.dimBackground = dims;
        obj.AddComponent<PanelProbe>().journal = journal;
        return panel;
    }

    public void Frame() => game.RunFrame();

    public void Frames(int count) => game.RunFrames(count);

    public void Dispose() => game.Dispose();
}

/// <summary>A screen on a panel that writes what it hears as "Name show", "Name dismiss", "Name refresh".</summary>
public sealed class PanelProbe : Component, Panel.ICallbacks
{
    internal List<string>? journal;

    public void OnShow(Panel panel) => journal?.Add($"{panel.name} show");

    public void OnDismiss(Panel panel) => journal?.Add($"{panel.name} dismiss");

    public void Refresh() => journal?.Add($"{name} refresh");
}
