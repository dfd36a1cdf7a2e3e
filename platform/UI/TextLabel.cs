using System.Numerics;
using System.Runtime.CompilerServices;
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
    // What the layout was last made with and the size it came to, kept here so the checks a layout pass and a draw
    // make every frame read this label alone, not its layout too.
    TextLayoutSettings _laidOutWith;
    Vector2 _laidOutSize;
    bool _dirty = true;
    LayoutRootCache _layoutRoot;

    // The rect's size as last read, with the transform and the rect and tree counts it was read at: while neither
    // count moves, no rect anywhere was written, so the layout passes and the draw needn't go out to the rect again.
    Vector2 _rectSize;
    Transform? _rectSizeOf;
    long _rectSizeAt = -1;
    long _rectSizeShapeAt = -1;

    // The unwrapped width a layout group asks for, kept with what it was measured from, so asking again costs no
    // layout and the label's own layout in its rect is not overwritten by the measuring one.
    ParsedText? _measuredParsed;
    TextLayoutSettings _measuredSettings;
    float _measuredWidth;

    // What the layout last drawn holds, flat: its sprites, its runs and their characters in one buffer, copied once
    // per layout (counted by layoutCount). A draw then reads these few arrays instead of the layout's runs, each
    // run's slice of the parsed text and each sprite's tag, which lie all over the heap.
    FlatSprite[] _flatSprites = [];
    FlatRun[] _flatRuns = [];
    char[] _flatText = [];
    int _flatSpriteCount;
    int _flatRunCount;
    int _flatFrom = -1;

    /// <summary>Raised after the text changed through <see cref="SetText"/>.</summary>
    public event Action<TextLabel>? textChanged;

    /// <summary>How many times the text has been laid out: each change of what the layout depends on counts once.</summary>
    public int layoutCount { get; private set; }

    /// <summary>The size of the rect the text is laid out in, in label units; a width of 0 or less lays out one unwrapped line per line break.</summary>
    public Vector2 layoutSize { get; set; }

    public void SetText(string value)
    {
        text = value ?? "";
        // A group around the label sizes it from its text. Its own transform is its object's, without reading the object.
        if (ownTransform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect, ref _layoutRoot);
        textChanged?.Invoke(this);
    }

    /// <summary>
    /// The text with its tags read; parsed again only when the text or the style sheet is another. An equal text
    /// comes back from the parse cache as the same parse, so it is not laid out again.
    /// </summary>
    public ParsedText parsed
    {
        get
        {
            var source = text ?? "";
            if (!ReferenceEquals(source, _parsedFrom) || !ReferenceEquals(styleSheet, _parsedWith))
            {
                // An equal text under the same sheet is what was parsed: the cache would only hash it to say so.
                if (_parsedFrom is not null && ReferenceEquals(styleSheet, _parsedWith) && string.Equals(source, _parsedFrom, StringComparison.Ordinal))
                {
                    _parsedFrom = source;
                    return _parsed;
                }
                var next = RichTextParser.Parse(source, styleSheet);
                if (!ReferenceEquals(next, _parsed))
                {
                    _parsed = next;
                    _dirty = true;
                }
                _parsedFrom = source;
                _parsedWith = styleSheet;
            }
            return _parsed;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string parsedText => parsed.plainText;

    /// <summary>The text laid out in <see cref="layoutSize"/>, as of now.</summary>
    public TextLayout layout => LaidOutIn(layoutSize);

    TextLayoutSettings SettingsFor(FontFaces faces, Vector2 size) =>
        new(faces, fontSize, color, size, wordWrap, alignment, Math.Max(0, maxVisibleCharacters));

    // Whether settings made now for the size would equal the kept ones: compared field by field as their Equals does,
    // without building them, so the checks every layout pass and draw make stay small.
    bool Matches(in TextLayoutSettings kept, FontFaces faces, Vector2 size) =>
        ReferenceEquals(kept.faces, faces) && kept.fontSize.Equals(fontSize) && kept.color == color && kept.size.Equals(size)
        && kept.wordWrap == wordWrap && kept.alignment == alignment && kept.maxVisibleCharacters == Math.Max(0, maxVisibleCharacters);

    // The text laid out in a rect of the size: the kept layout while nothing it was made with has changed.
    TextLayout LaidOutIn(Vector2 size)
    {
        var faces = FontLibrary.For(font);
        _ = parsed;
        if (!_dirty && _laidOut && Matches(_laidOutWith, faces, size)) return _layout;
        return LayOutAgain(faces, size);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    TextLayout LayOutAgain(FontFaces faces, Vector2 size) => LaidOut(SettingsFor(faces, size));

    TextLayout LaidOut(in TextLayoutSettings settings)
    {
        var current = parsed;
        if (_dirty || !_laidOut || settings != _laidOutWith)
        {
            RichTextLayout.Run(_layout, current, settings);
            layoutCount++;
            _laidOut = true;
            _dirty = false;
            _laidOutWith = settings;
            _laidOutSize = _layout.contentSize;
        }
        return _layout;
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
    public LayoutSizes GetLayoutSizes(LayoutAxis axis) => new(0f, PreferredAlong(axis), 0f);

    /// <summary>The preferred size along an axis (the minimum and flexible sizes are 0).</summary>
    internal float PreferredAlong(LayoutAxis axis)
    {
        var size = RectSize();
        if (axis == LayoutAxis.Vertical)
        {
            LaidOutIn(size);
            return _laidOutSize.Y;
        }
        var faces = FontLibrary.For(font);
        var unwrapped = new Vector2(0f, size.Y);
        var current = parsed;
        if (ReferenceEquals(current, _measuredParsed) && !_dirty && Matches(_measuredSettings, faces, unwrapped)) return _measuredWidth;
        return MeasureUnwrapped(faces, unwrapped, current);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    float MeasureUnwrapped(FontFaces faces, Vector2 unwrapped, ParsedText current)
    {
        var settings = SettingsFor(faces, unwrapped);
        LaidOut(settings);
        _measuredWidth = _laidOutSize.X;
        _measuredParsed = current;
        _measuredSettings = settings;
        return _measuredWidth;
    }

    /// <summary>Parses and lays out again on next use: for a style sheet or sprite changed in place.</summary>
    public void ForceRelayout()
    {
        RichTextParser.Forget(text, styleSheet);
        _parsedFrom = null;
        _measuredParsed = null;
        _dirty = true;
    }

    Vector2 RectSize()
    {
        long layout = RectTransform.layoutVersion, shape = SceneObject.hierarchyVersion;
        if (layout != _rectSizeAt || shape != _rectSizeShapeAt || !ReferenceEquals(ownTransform, _rectSizeOf))
        {
            _rectSize = ownRectTransform.rect.size;
            _rectSizeOf = ownTransform;
            _rectSizeAt = layout;
            _rectSizeShapeAt = shape;
        }
        return _rectSize;
    }

    // Every local is written before it is read: the frame needn't be cleared first, for each label drawn.
    [SkipLocalsInit]
    protected internal override void Draw(in UIDrawContext context)
    {
        var size = RectSize();
        layoutSize = size;
        var drawn = LaidOutIn(size);
        if (_flatFrom != layoutCount) Flatten(drawn);
        var area = context.screenRect;
        float scale = context.pixelsPerUnit;
        var origin = area.position;
        var backend = context.backend;
        var sprites = _flatSprites.AsSpan(0, _flatSpriteCount);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref var sprite = ref sprites[i];
            var r = sprite.rect;
            var screen = new Rect(origin.X + r.x * scale, origin.Y + r.y * scale, r.width * scale, r.height * scale);
            var texture = sprite.uv.Drawn(sprite.sprite, out var uv);
            backend.DrawQuad(texture, screen, uv, UIRects.WithAlpha(sprite.tint, context.alpha));
        }
        var runs = _flatRuns.AsSpan(0, _flatRunCount);
        var text = _flatText;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            // A turned run is drawn upright: the backends place glyphs on a level baseline only.
            backend.DrawGlyphRun(font, text.AsSpan(run.start, run.length), origin + run.baselineStart * scale, run.fontSize * scale,
                UIRects.WithAlpha(run.color, context.alpha), run.bold, run.italic);
        }
    }

    // Copies what the layout draws into the flat arrays; they only grow, so a steady label allocates nothing.
    void Flatten(TextLayout drawn)
    {
        var sprites = drawn.sprites;
        if (_flatSprites.Length < sprites.Length) _flatSprites = new FlatSprite[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) _flatSprites[i] = new FlatSprite(sprites[i].sprite, sprites[i].rect, sprites[i].tint);
        _flatSpriteCount = sprites.Length;

        var runs = drawn.runs;
        int characters = 0;
        foreach (var run in runs) characters += run.text.Length;
        if (_flatRuns.Length < runs.Length) _flatRuns = new FlatRun[runs.Length];
        if (_flatText.Length < characters) _flatText = new char[characters];
        int used = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            run.text.Span.CopyTo(_flatText.AsSpan(used));
            _flatRuns[i] = new FlatRun(used, run.text.Length, run.baselineStart, run.fontSize, run.color, run.bold, run.italic);
            used += run.text.Length;
        }
        _flatRunCount = runs.Length;
        _flatFrom = layoutCount;
    }

    record struct FlatSprite(Sprite? sprite, Rect rect, Color tint)
    {
        public KeptSpriteUV uv;
    }

    readonly record struct FlatRun(int start, int length, Vector2 baselineStart, float fontSize, Color color, bool bold, bool italic);
}
