using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Layout;

/// <summary>
/// The UI fixture with a 300 × 200 group object at the canvas's lower-left, children that ask for sizes through a
/// <see cref="LayoutElement"/>, and a reading of where children ended up ("x,y,w,h" from the parent's lower-left).
/// </summary>
internal static class LayoutFixture
{
    public static readonly Rect GroupArea = new(0, 0, 300, 200);

    public static T Group<T>(UIFixture ui, string name = "Group", SceneObject? parent = null) where T : LayoutGroup =>
        ui.Node(name, parent, GroupArea).AddComponent<T>();

    /// <summary>A child of the given own size that asks, through a layout element, for the given preferred size (-1: not set).</summary>
    public static LayoutElement Child(UIFixture ui, Component parent, string name, float width = 50, float height = 30, float preferredWidth = -1, float preferredHeight = -1)
    {
        var element = ui.Node(name, parent.sceneObject, new Rect(0, 0, width, height)).AddComponent<LayoutElement>();
        element.preferredWidth = preferredWidth;
        element.preferredHeight = preferredHeight;
        return element;
    }

    public static string Placed(SceneObject child)
    {
        var rect = (RectTransform)child.transform;
        var parent = ((RectTransform)rect.parent!).rect;
        float x = rect.localPosition.X + rect.rect.xMin - parent.xMin;
        float y = rect.localPosition.Y + rect.rect.yMin - parent.yMin;
        return string.Join(",", new[] { x, y, rect.rect.width, rect.rect.height }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
    }

    public static string PlacedChildren(Component group) => string.Join(" | ", group.sceneObject.children.Select(Placed));

    public static Vector2 Size(Component component) => ((RectTransform)component.sceneObject.transform).rect.size;
}
