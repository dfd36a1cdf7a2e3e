using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Rich text laid out in a rect, ready to draw: text runs and sprite quads (only those within the visible-character
/// limit), the lines, and the links' rects, all in label-local units with the origin at the rect's lower-left and y
/// up. A label keeps one and lays it out again only when something it depends on changed; the lists keep their
/// room, so a relayout of a text of the same length allocates nothing either.
/// </summary>
public sealed class TextLayout
{
    /// <summary>The tint of a sprite that could not be found, so the gap is seen and not mistaken for art.</summary>
    public static readonly Color PlaceholderTint = new(255, 0, 255);

    internal readonly List<TextRun> runList = [];
    internal readonly List<SpriteQuad> spriteList = [];
    internal readonly List<TextLine> lineList = [];
    internal readonly List<LinkRect> linkList = [];

    // Per-element measures, kept between layouts.
    internal float[] x = [];
    internal float[] advance = [];
    internal float[] size = [];
    internal float[] ascent = [];
    internal float[] descent = [];
    internal float[] shift = [];

    public ParsedText parsed { get; internal set; } = ParsedText.empty;

    public TextLayoutSettings settings { get; internal set; }

    public ReadOnlySpan<TextRun> runs => CollectionsMarshal.AsSpan(runList);

    public ReadOnlySpan<SpriteQuad> sprites => CollectionsMarshal.AsSpan(spriteList);

    public ReadOnlySpan<TextLine> lines => CollectionsMarshal.AsSpan(lineList);

    public ReadOnlySpan<LinkRect> linkRects => CollectionsMarshal.AsSpan(linkList);

    /// <summary>Characters and sprites laid out (a sprite is one), whether or not the visible limit shows them.</summary>
    public int characterCount { get; internal set; }

    /// <summary>Characters and sprites shown: the laid-out count held to the visible limit.</summary>
    public int visibleCharacterCount { get; internal set; }

    /// <summary>The widest line and the height from the rect's top to the last line's bottom.</summary>
    public Vector2 contentSize { get; internal set; }

    /// <summary>The link whose laid-out part holds the label-local point, or -1 for none.</summary>
    public int LinkAt(Vector2 localPoint)
    {
        foreach (var part in linkRects)
            if (part.rect.Contains(localPoint)) return part.link;
        return -1;
    }

    /// <summary>The id a link was given in its tag.</summary>
    public string LinkId(int link) => parsed.linkIds[link];

    internal void Grow(int count)
    {
        if (x.Length >= count) return;
        int room = Math.Max(count, x.Length * 2);
        x = new float[room];
        advance = new float[room];
        size = new float[room];
        ascent = new float[room];
        descent = new float[room];
        shift = new float[room];
    }
}
