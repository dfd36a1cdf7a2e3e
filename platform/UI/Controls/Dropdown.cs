using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A choice among texts: the caption shows the chosen one; a click opens the list of all of them, laid over
/// everything on its own canvas (override sorting at <see cref="listSortingOrder"/>), just below the control. A
/// pick sets <see cref="value"/> (raising <see cref="onValueChanged"/> when it changed) and closes the list; a
/// click anywhere else only closes it: a blocker covering the window, one order below the list, takes that click
/// so nothing beneath is clicked.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serialized] List<DropdownOption>? _options = [];
    [Serialized] int _value;
    [Serialized] SceneEvent<int>? _onValueChanged = new();

    /// <summary>Shows the chosen option's text.</summary>
    public TextLabel? captionText;

    /// <summary>The height of one row of the open list, in canvas units.</summary>
    [Positive] public float itemHeight = 40f;

    public int listSortingOrder = 30000;
    public Color listColor = Color.white;
    public Color itemColor = Color.white;
    public Color selectedItemColor = new(220, 220, 220);

    SceneObject? _list;
    SceneObject? _blocker;

    public List<DropdownOption> options
    {
        get => _options ??= [];
        set
        {
            _options = value ?? [];
            RefreshShownValue();
        }
    }

    public SceneEvent<int> onValueChanged => _onValueChanged ??= new();

    /// <summary>The index of the chosen option, kept inside the list (0 for an empty one).</summary>
    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public bool isExpanded => _list.IsAlive() && _list.activeSelf;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts) options.Add(new DropdownOption(text));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    void Set(int input, bool notify)
    {
        int next = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        bool changed = next != _value;
        _value = next;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    /// <summary>Writes the chosen option's text to the caption.</summary>
    public void RefreshShownValue()
    {
        if (!captionText.IsAlive()) return;
        var shown = _value >= 0 && _value < options.Count ? options[_value].text : "";
        if (captionText.text != shown) captionText.SetText(shown);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list over everything; nothing outside any canvas, or with no options.</summary>
    public void Show()
    {
        if (isExpanded || !IsInteractable() || options.Count == 0) return;
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null) return;
        _blocker = Blocker(root);
        _list = List(root);
    }

    /// <summary>Closes the list, if open; the value stays.</summary>
    public void Hide()
    {
        foreach (var part in new[] { _list, _blocker })
        {
            if (!part.IsAlive()) continue;
            // Gone at once for drawing and hits; destroyed at the end of the frame, out of the click that closed it.
            part.SetActive(false);
            Destroy(part);
        }
        _list = _blocker = null;
    }

    SceneObject Blocker(Canvas root)
    {
        var blocker = Layer(root, "Blocker", listSortingOrder - 1);
        var rect = blocker.MakeRectTransform();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    SceneObject List(Canvas root)
    {
        var list = Layer(root, "Dropdown List", listSortingOrder);
        // Just below the control, as wide as it, in the root canvas's units.
        Span<Vector3> corners = stackalloc Vector3[4];
        sceneObject.MakeRectTransform().GetWorldCorners(corners);
        var rootRect = root.sceneObject.MakeRectTransform();
        var lowerLeft = rootRect.WorldToLocal(corners[0]) - rootRect.rect.position;
        var lowerRight = rootRect.WorldToLocal(corners[3]) - rootRect.rect.position;
        var rect = list.MakeRectTransform();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(lowerRight.X - lowerLeft.X, itemHeight * options.Count);
        rect.anchoredPosition = lowerLeft;
        list.AddComponent<Image>().color = listColor;
        for (int i = 0; i < options.Count; i++) Item(list, i);
        return list;
    }

    void Item(SceneObject list, int index)
    {
        var item = new SceneObject($"Item {index}: {options[index].text}");
        var rect = item.MakeRectTransform();
        rect.SetParent(list.transform, worldPositionStays: false);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, itemHeight);
        rect.anchoredPosition = new Vector2(0f, -index * itemHeight);
        item.AddComponent<Image>().color = index == _value ? selectedItemColor : itemColor;
        item.AddComponent<Button>().onClick.AddListener(() => Pick(index));
        // The text on a child of its own, so the row's image and its text are separate graphics.
        var text = new SceneObject("Label");
        var textRect = text.MakeRectTransform();
        textRect.SetParent(rect, worldPositionStays: false);
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        textRect.sizeDelta = Vector2.Zero;
        textRect.anchoredPosition = Vector2.Zero;
        var label = text.AddComponent<TextLabel>();
        if (captionText.IsAlive())
        {
            label.font = captionText.font;
            label.fontSize = captionText.fontSize;
            label.color = captionText.color;
            label.styleSheet = captionText.styleSheet;
        }
        label.SetText(options[index].text);
    }

    void Pick(int index)
    {
        value = index;
        Hide();
    }

    static SceneObject Layer(Canvas root, string name, int order)
    {
        var layer = new SceneObject(name);
        layer.MakeRectTransform().SetParent(root.transform, worldPositionStays: false);
        var canvas = layer.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        layer.AddComponent<CanvasRaycaster>();
        return layer;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
