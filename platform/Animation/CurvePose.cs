using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Reads and writes the property a curve drives on its target, as four numbers (see <see cref="TransformCurve.Sample"/>);
/// rotation goes through quaternions elsewhere. An unchanged value is not written, so a still limb or panel doesn't
/// dirty its subtree, and a target without what the property needs is left alone.
/// </summary>
internal static class CurvePose
{
    /// <summary>The component a property lives on (a canvas group, a graphic), or null for the transform's own.</summary>
    public static object? ComponentFor(Transform target, TransformProperty property) => property switch
    {
        TransformProperty.Alpha => target.sceneObject.GetComponent<IAnimatableAlpha>(),
        TransformProperty.Color => target.sceneObject.GetComponent<IAnimatableColor>(),
        _ => null,
    };

    /// <summary>What the target lacks to be driven in this property ("no canvas group"), or null when it has it.</summary>
    public static string? Missing(Transform target, TransformProperty property, object? component) => property switch
    {
        TransformProperty.AnchoredPosition or TransformProperty.SizeDelta when target is not RectTransform => "no rect transform",
        TransformProperty.Alpha when component is null => "nothing with an alpha (a canvas group)",
        TransformProperty.Color when component is null => "nothing with a colour (a graphic)",
        _ => null,
    };

    public static Vector4 Read(Transform target, TransformProperty property, object? component) => property switch
    {
        TransformProperty.Position => new Vector4(target.localPosition, 0f),
        TransformProperty.Scale => new Vector4(target.localScale, 0f),
        TransformProperty.AnchoredPosition when target is RectTransform rect => new Vector4(rect.anchoredPosition, 0f, 0f),
        TransformProperty.SizeDelta when target is RectTransform rect => new Vector4(rect.sizeDelta, 0f, 0f),
        TransformProperty.Alpha when component is IAnimatableAlpha group => new Vector4(group.animatedAlpha, 0f, 0f, 0f),
        TransformProperty.Color when component is IAnimatableColor graphic => TransformCurve.Channels(graphic.animatedColor),
        TransformProperty.Active => new Vector4(target.sceneObject.activeSelf ? 1f : 0f, 0f, 0f, 0f),
        _ => default,
    };

    public static void Write(Transform target, TransformProperty property, object? component, Vector4 value)
    {
        switch (property)
        {
            case TransformProperty.Position:
                var position = new Vector3(value.X, value.Y, value.Z);
                if (target.localPosition != position) target.localPosition = position;
                break;
            case TransformProperty.Scale:
                var scale = new Vector3(value.X, value.Y, value.Z);
                if (target.localScale != scale) target.localScale = scale;
                break;
            case TransformProperty.AnchoredPosition when target is RectTransform rect:
                // The setter itself skips an unchanged place.
                rect.anchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TransformProperty.SizeDelta when target is RectTransform rect:
                rect.sizeDelta = new Vector2(value.X, value.Y);
                break;
            case TransformProperty.Alpha when component is IAnimatableAlpha group:
                if (group.animatedAlpha != value.X) group.animatedAlpha = value.X;
                break;
            case TransformProperty.Color when component is IAnimatableColor graphic:
                var color = TransformCurve.ToColor(value);
                if (graphic.animatedColor != color) graphic.animatedColor = color;
                break;
            case TransformProperty.Active:
                bool on = value.X >= 0.5f;
                if (target.sceneObject.activeSelf != on) target.sceneObject.SetActive(on);
                break;
        }
    }

    /// <summary>Warns once, at binding, of a curve whose target can't take its property.</summary>
    public static void WarnIfMissing(Transform target, TransformCurve curve, object? component, AnimationClip clip, Component owner)
    {
        if (Missing(target, curve.property, component) is { } missing)
            Log.Warning($"{owner.name}: clip {clip.name} drives {curve.property} of {Describe(curve.path, target)}, which has {missing}.", owner);
    }

    static string Describe(string path, Transform target) => string.IsNullOrEmpty(path) ? target.sceneObject.name : path;
}
