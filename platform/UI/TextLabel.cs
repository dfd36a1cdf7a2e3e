using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A rich-text label: its text (with tags), font, font material and style sheet, in <see cref="Graphic.color"/>.
/// It parses and lays itself out when asked (<see cref="layout"/>), and only again after something it depends on
/// changed, so an unchanged label costs a few comparisons a frame and allocates nothing. Under a canvas it is a
/// graphic like any other: the canvas sets <see cref="layoutSize"/> from its rect as it draws the layout's runs and
/// sprites, and hits land on its rect. Outside a canvas (a world label) it only holds the text for whoever draws it.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    public string text = "";
    public Font? font;
    public Material? fontSharedMaterial;
    public StyleSheet? styleSheet;
    public float fontSize = 24f;

    /// <summary>Breaks lines to fit the rect's width.</summary>
    public bool wordWrap = true;

    /// <summary>Where lines sit until an &lt;align&gt; tag says otherwise.</summary>
    public TextAlignment alignment = TextAlignment.Left;

    /// <summary>How many characters show (a sprite is one); the rest are laid out but not drawn, as a typewriter reveal needs.</summary>
    public int maxVisibleCharacters = int.MaxValue;

    readonly TextLayout _layout = new();
    ParsedText _parsed = ParsedText.empty;
    string? _parsedFrom;
    StyleSheet? _parsedWith;
    bool _laidOut;
    bool _dirty = true;

    /// <summary>Raised after the text changed through <see cref="SetText"/>.</summary>
    public event Action<TextLabel>? textChanged;

    /// <summary>The size of the rect the text is laid out in, in label units; a width of 0 or less lays out one unwrapped line per line break.</summary>
    public Vector2 layoutSize { get; set; }

    public void SetText(string value)
    {
        text = value ?? "";
        // A group around the label sizes it from its text.
        if (sceneObject.rectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
        textChanged?.Invoke(this);
    }

    /// <summary>The text with its tags read; parsed again only when the text or the style sheet is another.</summary>
    public ParsedText parsed
    {
        get
        {
            var source = text ?? "";
            if (!ReferenceEquals(source, _parsedFrom) || !ReferenceEquals(styleSheet, _parsedWith))
            {
                _parsed = RichTextParser.Parse(source, styleSheet);
                _parsedFrom = source;
                _parsedWith = styleSheet;
                _dirty = true;
            }
            return _parsed;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string parsedText => parsed.plainText;

    /// <summary>The text laid out in <see cref="layoutSize"/>, as of now.</summary>
    public TextLayout layout
    {
        get
        {
            var current = parsed;
            var settings = new TextLayoutSettings(FontLibrary.For(font), fontSize, color, layoutSize, wordWrap, alignment, Math.Max(0, maxVisibleCharacters));
            if (_dirty || !_laidOut || settings != _layout.settings)
            {
                RichTextLayout.Run(_layout, current, settings);
                _laidOut = true;
                _dirty = false;
            }
            return _layout;
        }
    }

    /// <summary>Characters and sprites laid out (a sprite is one).</summary>
    public int characterCount => layout.characterCount;

    /// <summary>The link under a label-local point (origin at the rect's lower-left, y up), or -1.</summary>
    public int FindLink(Vector2 localPoint) => layout.LinkAt(localPoint);

    /// <summary>The id of a link found by <see cref="FindLink"/>.</summary>
    public string GetLinkId(int link) => parsed.linkIds[link];

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>The preferred width is the unwrapped text's; the preferred height is the text's wrapped in the rect's width.</summary>
    public LayoutSizes GetLayoutSizes(LayoutAxis axis)
    {
        var size = sceneObject.MakeRectTransform().rect.size;
        var kept = layoutSize;
        layoutSize = axis == LayoutAxis.Horizontal ? new Vector2(0f, size.Y) : size;
        float preferred = axis == LayoutAxis.Horizontal ? layout.contentSize.X : layout.contentSize.Y;
        layoutSize = kept;
        return new LayoutSizes(0f, preferred, 0f);
    }

    /// <summary>Parses and lays out again on next use: for a style sheet or sprite changed in place.</summary>
    public void ForceRelayout()
    {
        RichTextParser.Forget(text, styleSheet);
        _parsedFrom = null;
        _dirty = true;
    }

    protected internal override void Draw(in UIDrawContext context)
    {
        layoutSize = rectTransform.rect.size;
        var drawn = layout;
        var area = context.screenRect;
        float scale = context.pixelsPerUnit;
        var origin = area.position;
        var backend = context.backend;
        foreach (var sprite in drawn.sprites)
        {
            var r = sprite.rect;
            var screen = new Rect(origin.X + r.x * scale, origin.Y + r.y * scale, r.width * scale, r.height * scale);
            var texture = Image.DrawnTexture(sprite.sprite, out var uv);
            backend.DrawQuad(texture, screen, uv, UIRects.WithAlpha(sprite.tint, context.alpha));
        }
        foreach (var run in drawn.runs)
        {
            // A turned run is drawn upright: the backends place glyphs on a level baseline only.
            backend.DrawGlyphRun(font, run.text.Span, origin + run.baselineStart * scale, run.fontSize * scale,
                UIRects.WithAlpha(run.color, context.alpha), run.bold, run.italic);
        }
    }
}
