using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>The pieces the simulated advert's overlays are made of, placed by anchors as shares of their parent.</summary>
internal static class AdvertOverlayParts
{
    // Above every canvas of the game, so nothing of it shows or takes a press while an overlay is up.
    public const int SortingOrder = 30_000;

    /// <summary>A full-window canvas with its raycaster and a backdrop that takes every press meant for what lies below.</summary>
    public static SceneObject Overlay(string name)
    {
        var root = new SceneObject(name);
        SceneManager.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasRaycaster>();
        var backdrop = Node("Backdrop", root, Vector2.Zero, Vector2.One).AddComponent<Image>();
        backdrop.color = new Color(20, 20, 26, 245);
        backdrop.raycastTarget = true;
        return root;
    }

    public static SceneObject Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = new SceneObject(name).MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect.sceneObject;
    }

    public static TextLabel Label(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, string text, float size)
    {
        var label = Node(name, parent, anchorMin, anchorMax).AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAlignment.Center;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with its caption; the caption is returned so its text can change.</summary>
    public static (Button button, TextLabel caption) Button(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, string text, Action onClick)
    {
        var node = Node(name, parent, anchorMin, anchorMax);
        node.AddComponent<Image>().color = new Color(64, 115, 204, 255);
        var button = node.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var caption = Label("Caption", node, Vector2.Zero, Vector2.One, text, 44f);
        return (button, caption);
    }
}
