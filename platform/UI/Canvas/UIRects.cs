using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Rectangle arithmetic the canvas needs and <see cref="Rect"/> leaves out.</summary>
public static class UIRects
{
    /// <summary>The overlap of two rectangles; an empty rectangle (zero size) when they don't meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin);
        float yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax);
        float yMax = MathF.Min(a.yMax, b.yMax);
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0f, 0f) : new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>The smallest rectangle around four points.</summary>
    public static Rect Around(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Colour with its alpha scaled (group fades).</summary>
    public static Color WithAlpha(Color color, float alpha) =>
        alpha >= 1f ? color : color with { a = (byte)MathF.Round(color.a * Math.Clamp(alpha, 0f, 1f)) };
}
