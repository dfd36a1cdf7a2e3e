using System.Numerics;
using Platform.Rendering;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A sprite drawn over the rect, tinted by <see cref="Graphic.color"/>: stretched, sliced by the sprite's borders,
/// or filled in part. Without a sprite, or with one whose texture has no pixels yet, the rect is drawn in the flat
/// colour, so nothing laid out is ever invisible.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod;

    [Range(0f, 1f)] public float fillAmount = 1f;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for what each number means.</summary>
    [Range(0, 3)] public int fillOrigin;

    /// <summary>For a radial fill: clockwise from the origin, else counter-clockwise.</summary>
    public bool fillClockwise = true;

    KeptSpriteUV _uv;

    protected internal override void Draw(in UIDrawContext context)
    {
        var tint = UIRects.WithAlpha(color, context.alpha);
        var texture = _uv.Drawn(sprite, out var uv);
        var area = context.screenRect;
        switch (type)
        {
            case ImageType.Sliced when texture is not null && sprite!.border != Vector4.Zero:
                DrawSliced(context, texture, uv, tint);
                break;
            case ImageType.Filled when fillAmount < 1f:
                DrawFilled(context.backend, texture, area, uv, tint);
                break;
            default:
                context.backend.DrawQuad(texture, area, uv, tint);
                break;
        }
    }

    void DrawSliced(in UIDrawContext context, Texture texture, Rect uv, Color tint)
    {
        var area = context.screenRect;
        var border = sprite!.border;
        // Borders are sprite pixels, one per canvas unit; too wide for the rect, they shrink together.
        float left = border.X * context.pixelsPerUnit, bottom = border.Y * context.pixelsPerUnit;
        float right = border.Z * context.pixelsPerUnit, top = border.W * context.pixelsPerUnit;
        float across = left + right, up = bottom + top;
        if (across > area.width && across > 0f) { float k = area.width / across; left *= k; right *= k; }
        if (up > area.height && up > 0f) { float k = area.height / up; bottom *= k; top *= k; }

        Span<float> xs = [area.xMin, area.xMin + left, area.xMax - right, area.xMax];
        Span<float> ys = [area.yMin, area.yMin + bottom, area.yMax - top, area.yMax];
        Span<float> us = [uv.xMin, uv.xMin + border.X / texture.width, uv.xMax - border.Z / texture.width, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + border.Y / texture.height, uv.yMax - border.W / texture.height, uv.yMax];
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                float w = xs[column + 1] - xs[column], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f) continue;
                context.backend.DrawQuad(texture, new Rect(xs[column], ys[row], w, h),
                    new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]), tint);
            }
    }

    void DrawFilled(IUIDrawBackend backend, Texture? texture, Rect area, Rect uv, Color tint)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (!(amount > 0f)) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == 1;
                float w = area.width * amount, u = uv.width * amount;
                backend.DrawQuad(texture,
                    new Rect(fromRight ? area.xMax - w : area.x, area.y, w, area.height),
                    new Rect(fromRight ? uv.xMax - u : uv.x, uv.y, u, uv.height), tint);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == 1;
                float h = area.height * amount, v = uv.height * amount;
                backend.DrawQuad(texture,
                    new Rect(area.x, fromTop ? area.yMax - h : area.y, area.width, h),
                    new Rect(uv.x, fromTop ? uv.yMax - v : uv.y, uv.width, v), tint);
                break;
            }
            default:
                RadialFill.Draw(backend, texture, area, uv, tint, amount, fillOrigin, fillClockwise);
                break;
        }
    }
}
