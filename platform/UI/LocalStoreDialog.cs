using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services;

namespace Platform.UI;

/// <summary>
/// The local test store's question, drawn on the UI canvas over everything: a window-wide blocker, so nothing
/// below takes input while it shows, and a panel labelled as a local test store with Buy, Cancel and Fail. One
/// question at a time; the dialog's objects are made when it shows and destroyed when it is answered.
/// </summary>
public sealed class LocalStoreDialog : ILocalStorePrompt
{
    public const string Title = "Local test store";

    /// <summary>Above every panel and list of the game.</summary>
    public const int SortingOrder = 32000;

    static readonly Vector2 s_panelSize = new(460f, 260f);
    static readonly Vector2 s_buttonSize = new(130f, 56f);

    SceneObject? _root;
    Action<LocalStoreAnswer>? _answer;

    /// <summary>The dialog's root object while it shows, else null.</summary>
    public SceneObject? root => _root.IsAlive() ? _root : null;

    public Button? buyButton { get; private set; }

    public Button? cancelButton { get; private set; }

    public Button? failButton { get; private set; }

    public void Show(StoreProduct product, Action<LocalStoreAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answer);
        Hide();
        _answer = answer;
        _root = new SceneObject("Local Store Dialog");
        SceneManager.DontDestroyOnLoad(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        _root.AddComponent<CanvasRaycaster>();

        var blocker = Stretched("Blocker", _root);
        blocker.AddComponent<Image>().color = new Color(0, 0, 0, 150);

        var panel = Centred("Panel", _root, s_panelSize, Vector2.Zero);
        panel.AddComponent<Image>().color = new Color(237, 230, 209, 255);
        Label(panel, "Title", Title, new Vector2(0f, 90f), 30f);
        var price = product.localizedPriceString.Length > 0 ? product.localizedPriceString : product.localizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Label(panel, "Question", $"Buy \"{product.id}\" for {price}? No money is taken.", new Vector2(0f, 20f), 22f);
        buyButton = AnswerButton(panel, "Buy", -150f, LocalStoreAnswer.Buy);
        cancelButton = AnswerButton(panel, "Cancel", 0f, LocalStoreAnswer.Cancel);
        failButton = AnswerButton(panel, "Fail", 150f, LocalStoreAnswer.Fail);
    }

    public void Hide()
    {
        _answer = null;
        buyButton = cancelButton = failButton = null;
        if (!_root.IsAlive()) return;
        // Gone at once for drawing and hits; destroyed at the end of the frame, out of the click that closed it.
        _root.SetActive(false);
        PlatformObject.Destroy(_root);
        _root = null;
    }

    void OnAnswer(LocalStoreAnswer answer)
    {
        var callback = _answer;
        Hide();
        callback?.Invoke(answer);
    }

    Button AnswerButton(SceneObject panel, string text, float x, LocalStoreAnswer answer)
    {
        var obj = Centred(text, panel, s_buttonSize, new Vector2(x, -80f));
        obj.AddComponent<Image>().color = new Color(90, 115, 153, 255);
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(() => OnAnswer(answer));
        Label(obj, "Label", text, Vector2.Zero, 24f, s_buttonSize);
        return button;
    }

    static void Label(SceneObject parent, string name, string text, Vector2 offset, float size, Vector2? area = null)
    {
        var obj = Centred(name, parent, area ?? new Vector2(s_panelSize.X - 40f, 60f), offset);
        var label = obj.AddComponent<TextLabel>();
        label.fontSize = size;
        label.color = Color.black;
        label.alignment = TextAlignment.Center;
        label.raycastTarget = false;
        label.SetText(text);
    }

    static SceneObject Stretched(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        var rect = obj.MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return obj;
    }

    static SceneObject Centred(string name, SceneObject parent, Vector2 size, Vector2 offset)
    {
        var obj = new SceneObject(name);
        var rect = obj.MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        return obj;
    }
}
