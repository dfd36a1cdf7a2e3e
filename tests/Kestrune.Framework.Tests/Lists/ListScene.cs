using System.Numerics;
using Kestrune.UI;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>
/// A recycled list in a headless game: a scroll view of the given size (its own rect is the viewport) with its
/// content, layout, adapter and <see cref="ListModel"/>, views made from a dormant template holding a
/// <see cref="RecyclerItem"/>. Set the layout up in <c>configure</c>; the first two frames bind it.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public ListScene(int count, Vector2 view, Action<RecyclerLayout>? configure = null, bool run = true)
    {
        var node = new SceneObject("List");
        node.SetActive(false);
        viewRect = node.MakeRectTransform();
        viewRect.anchorMin = viewRect.anchorMax = viewRect.pivot = Vector2.Zero;
        viewRect.sizeDelta = view;
        scroll = node.AddComponent<ScrollRect>();
        scroll.movementType = MovementType.Unrestricted;
        scroll.inertia = false;
        content = new SceneObject("Content").MakeRectTransform();
        content.SetParent(viewRect, worldPositionStays: false);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        layout = node.AddComponent<RecyclerLayout>();
        configure?.Invoke(layout);
        model = node.AddComponent<ListModel>();
        model.Fill(count);
        adapter = node.AddComponent<RecyclerAdapter>();
        var template = SceneObject.CreateDormant("Row", rect: true);
        template.AddComponent<RecyclerItem>();
        adapter.itemTemplate = template;
        node.SetActive(true);
        if (run) game.RunFrames(2);
    }

    public GameFixture game { get; } = new();

    public RectTransform viewRect { get; }

    public ScrollRect scroll { get; }

    public RectTransform content { get; }

    public RecyclerLayout layout { get; }

    public ListModel model { get; }

    public RecyclerAdapter adapter { get; }

    public IEnumerable<RecyclerItem> items => content.sceneObject.children.Select(c => c.GetComponent<RecyclerItem>()!);

    public IEnumerable<RecyclerItem> shown => items.Where(item => item.sceneObject.activeSelf);

    public RecyclerItem Child(int index) => content.sceneObject.GetChild(index).GetComponent<RecyclerItem>()!;

    /// <summary>Moves the content as a drag would (scroll y down the list) and lets the scroll view report it.</summary>
    public void ScrollTo(float y)
    {
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        game.RunFrame();
    }

    public Vector2 PlaceOf(RecyclerItem item) => item.rectTransform!.anchoredPosition;

    public void Dispose() => game.Dispose();
}
