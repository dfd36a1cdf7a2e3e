using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>Reads the layout sizes of an object and writes sizes and places along one axis.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The object's sizes along an axis: the largest each of its enabled layout elements asks for, then a
    /// <see cref="LayoutElement"/>'s values where it sets them. The preferred size is never below the minimum.
    /// </summary>
    public static LayoutSizes GetSizes(RectTransform rect, LayoutAxis axis)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        LayoutElement? overrides = null;
        foreach (var component in rect.sceneObject.componentSpan)
        {
            if (component is not ILayoutElement element || !component.enabled) continue;
            if (element is LayoutElement own)
            {
                overrides ??= own;
                continue;
            }
            var sizes = element.GetLayoutSizes(axis);
            min = Math.Max(min, sizes.min);
            preferred = Math.Max(preferred, sizes.preferred);
            flexible = Math.Max(flexible, sizes.flexible);
        }
        return Overridden(min, preferred, flexible, overrides, axis);
    }

    /// <summary>
    /// The sizes of an object's layout elements (not its <see cref="LayoutElement"/>, which comes separately), as
    /// <see cref="GetSizes"/> reads them, from elements listed beforehand.
    /// </summary>
    internal static LayoutSizes GetSizes(ReadOnlySpan<ILayoutElement> elements, LayoutElement? overrides, LayoutAxis axis)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        foreach (var element in elements)
        {
            var sizes = element.GetLayoutSizes(axis);
            min = Math.Max(min, sizes.min);
            preferred = Math.Max(preferred, sizes.preferred);
            flexible = Math.Max(flexible, sizes.flexible);
        }
        return Overridden(min, preferred, flexible, overrides, axis);
    }

    static LayoutSizes Overridden(float min, float preferred, float flexible, LayoutElement? overrides, LayoutAxis axis)
    {
        overrides?.values.Apply(axis, ref min, ref preferred, ref flexible);
        return new LayoutSizes(min, Math.Max(min, preferred), flexible);
    }

    /// <summary>Lists an object's enabled layout elements as <see cref="GetSizes(RectTransform, LayoutAxis)"/> reads them; returns its first enabled <see cref="LayoutElement"/>.</summary>
    internal static LayoutElement? ListElements(SceneObject node, List<ILayoutElement> into)
    {
        LayoutElement? overrides = null;
        foreach (var component in node.componentSpan)
        {
            if (component is not ILayoutElement element || !component.enabled) continue;
            if (element is LayoutElement own) overrides ??= own;
            else into.Add(element);
        }
        return overrides;
    }

    public static float GetPreferredSize(RectTransform rect, LayoutAxis axis) => GetSizes(rect, axis).preferred;

    public static float GetMinSize(RectTransform rect, LayoutAxis axis) => GetSizes(rect, axis).min;

    /// <summary>True for an active child a layout group places: one not marked to ignore layout.</summary>
    public static bool TakesPart(SceneObject child)
    {
        if (!child.activeSelf || child.transform is not RectTransform) return false;
        foreach (var component in child.componentSpan)
            if (component is LayoutElement element && !element.isDestroyed) return !(element.enabled && element.ignoreLayout);
        return true;
    }

    /// <summary>Sizes the rect along one axis, keeping the other, whatever its anchors.</summary>
    public static void SetSizeAlong(RectTransform rect, LayoutAxis axis, float size)
    {
        var current = rect.rect.size;
        if (current[(int)axis] == size) return;
        current[(int)axis] = size;
        rect.SetSize(current);
    }

    public static float Along(Vector2 value, LayoutAxis axis) => axis == LayoutAxis.Horizontal ? value.X : value.Y;
}
