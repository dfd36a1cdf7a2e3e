/*
 * Turns parsed text into placed lines, runs, sprite quads and link rects, all stored in the
 * TextLayout passed in, which each Run refills. The passes depend on their order: Measure fills
 * the size, shift, advance, ascent and descent of each element, BreakLines sets x and adds lines
 * with no baseline yet, PlaceLines sets baselines and shifts x for alignment, and Gather reads the
 * final positions. The per-element arrays share their index with the parsed elements. Y grows
 * upwards, so the first line hangs from the rect's height and later baselines are normally
 * smaller.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Lays parsed rich text out in a rect: measures each element in its face and size, breaks lines at spaces (and
/// inside a word only when the word alone is wider than the rect, never inside &lt;nobr&gt;), places the lines from
/// the rect's top down and aligns each by the alignment in force at its start, then gathers the runs, sprite quads
/// and link rects, leaving out what lies past the visible-character limit. Spaces at the end of a wrapped line
/// count for nothing, and a line that wrapped starts at its first non-space.
/// </summary>
public static class RichTextLayout
{
    /// <summary>A subscript's size against the text around it, and how far its baseline drops, in that text's em.</summary>
    public const float SubscriptScale = 0.6f, SubscriptDrop = 0.2f;

    /// <summary>A small capital's size against a capital.</summary>
    public const float SmallCapitalScale = 0.8f;

    /// <summary>
    /// A tab is a fixed width of this many spaces, not a move to the next tab stop.
    /// </summary>
    const int TabSpaces = 4;
    /// <summary>
    /// Tolerance for rounding in summed advances, used when testing whether an element fits and
    /// whether a glyph follows the last.
    /// </summary>
    const float Slack = 0.001f;

    public static void Run(TextLayout layout, ParsedText parsed, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(settings.faces);
        layout.parsed = parsed;
        layout.settings = settings;
        // The layout is reused, so results of an earlier run must go before new ones are added.
        layout.runList.Clear();
        layout.spriteList.Clear();
        layout.lineList.Clear();
        layout.linkList.Clear();
        var elements = parsed.elementArray;
        // Measure writes by element index, so the arrays need their room first.
        layout.Grow(elements.Length);
        Measure(layout, parsed, settings);
        BreakLines(layout, parsed, settings);
        PlaceLines(layout, parsed, settings);
        Gather(layout, parsed, settings);
    }

    static void Measure(TextLayout layout, ParsedText parsed, in TextLayoutSettings settings)
    {
        var elements = parsed.elementArray;
        for (int i = 0; i < elements.Length; i++)
        {
            var element = elements[i];
            var style = parsed.styleArray[element.style];
            var face = settings.faces.Pick(style.bold, style.italic);
            float size = SizeOf(style, settings.fontSize);
            float shift = 0f;
            if (style.subscript)
            {
                // The drop is taken from the size before it shrinks: at size 20 the shift is -4
                // and the subscript's own size becomes 12.
                shift = -SubscriptDrop * size;
                size *= SubscriptScale;
            }
            // Scales multiply: a small capital in that subscript is 12 * 0.8 = 9.6.
            if (element.smallCapital) size *= SmallCapitalScale;
            // Resolved against the size after both scalings.
            float spacing = style.characterSpacing?.Resolve(size, 0f) ?? 0f;
            // The first matching case wins, so fixed spacing replaces the glyph's own advance, a
            // tab's included. A space tag takes no character spacing, and breaks and indents have
            // no width of their own.
            float advance = element.kind switch
            {
                TextElementKind.Character when style.monoSpacing is { } mono => mono.Resolve(size, 0f) + spacing,
                TextElementKind.Character when element.codePoint == '\t' => TabSpaces * face.Advance(' ') * size + spacing,
                TextElementKind.Character => face.Advance(element.codePoint) * size + spacing,
                TextElementKind.Sprite => SpriteWidth(parsed.spriteArray[element.sprite], face, size) + spacing,
                TextElementKind.Space => element.amount.Resolve(size, 0f),
                _ => 0f,
            };
            layout.size[i] = size;
            layout.shift[i] = shift;
            layout.advance[i] = advance;
            // The shift moves both edges: at size 12 and shift -4, a face with ascent 0.8 and
            // descent 0.2 reaches 5.6 above the line's baseline and 6.4 below.
            layout.ascent[i] = face.ascent * size + shift;
            layout.descent[i] = face.descent * size - shift;
        }
    }

    static float SizeOf(TextElementStyle style, float baseSize)
    {
        if (style.size is not { } size) return baseSize;
        // A relative pixel size is added to the label's size: base 20 and value -5 give 15. The
        // base is the label's size, not that of an enclosing size tag, so nested sizes don't
        // compound.
        float resolved = size.unit == TextUnit.Pixels && size.relative ? baseSize + size.value : size.Resolve(baseSize, baseSize);
        // A large negative step would otherwise turn glyphs and advances negative.
        return MathF.Max(0f, resolved);
    }

    // A sprite is as tall as its size's line box and keeps its own proportions; a placeholder is square.
    static float SpriteWidth(TextSprite sprite, FontFace face, float size)
    {
        // With a height of 20, a 32 by 16 sprite is 40 wide. A missing or empty rect is kept away
        // from the division and gives a square.
        float height = (face.ascent + face.descent) * size;
        var rect = sprite.sprite?.rect ?? default;
        return rect.width > 0f && rect.height > 0f ? height * rect.width / rect.height : height;
    }

    static void BreakLines(TextLayout layout, ParsedText parsed, in TextLayoutSettings settings)
    {
        var elements = parsed.elementArray;
        float width = settings.size.X;
        // Without a positive width there is nothing to wrap to, so only line breaks end lines.
        bool wrap = settings.wordWrap && width > 0f;
        int start = 0;
        bool afterWrap = false;
        while (start < elements.Length)
        {
            // Only a wrapped line loses its leading spaces; after a line break they are kept as
            // written. Spaces skipped here belong to no line, so Gather neither draws nor counts
            // them.
            if (afterWrap)
                while (start < elements.Length && (elements[start].isWhiteSpace || elements[start].kind == TextElementKind.Space)) start++;
            // Nothing but spaces was left after the wrap, so no empty line is added for them.
            if (start == elements.Length) break;
            // Each line starts at the indent of its first element's style, which carries an indent
            // over to wrapped lines.
            float x = IndentOf(parsed.styleArray[elements[start].style], settings);
            // The break position is the index just after the last usable space, -1 for none; the
            // end is exclusive.
            int breakAt = -1, end = elements.Length, next = elements.Length;
            afterWrap = false;
            // Set once something other than a space is on the line. No wrap happens before that,
            // so a glyph wider than the rect still gets a line and the outer loop always moves on.
            bool placed = false;
            for (int i = start; i < elements.Length; i++)
            {
                var element = elements[i];
                var style = parsed.styleArray[element.style];
                if (element.kind == TextElementKind.LineBreak)
                {
                    // The break element belongs to the line it ends.
                    layout.x[i] = x;
                    end = next = i + 1;
                    break;
                }
                // An indent only moves the pen forwards: at x 50, an indent of 30 changes nothing.
                if (element.kind == TextElementKind.Indent)
                    x = MathF.Max(x, element.amount.Resolve(settings.fontSize, MathF.Max(width, 0f)));
                bool breakable = element.isWhiteSpace || element.kind == TextElementKind.Space;
                // Spaces never cause a wrap; they may run past the edge.
                if (wrap && placed && !breakable && element.isVisible && x + layout.advance[i] > width + Slack)
                {
                    // Two neighbours that are both no-break can't be parted. With no earlier space
                    // to go back to, the line then runs over the width.
                    bool heldToLast = style.noBreak && parsed.styleArray[elements[i - 1].style].noBreak;
                    if (breakAt > start || !heldToLast)
                    {
                        // Goes back to the last space, or cuts the word here. With advances of 10
                        // and width 45, "ab cd" overflows at 'd' (40 + 10), so the line ends after
                        // the space; 'c', already given x 30, is laid out again on the next line.
                        end = next = breakAt > start ? breakAt : i;
                        afterWrap = true;
                        break;
                    }
                }
                layout.x[i] = x;
                x += layout.advance[i];
                if (element.isVisible && !element.isWhiteSpace) placed = true;
                // Leading spaces give no break point, as breaking there would leave a line holding
                // only spaces.
                if (breakable && !style.noBreak && placed) breakAt = i + 1;
            }
            AddLine(layout, parsed, start, end);
            start = next;
        }
        // Text that ends in a line break has an empty last line, where a caret would go.
        if (elements.Length > 0 && elements[^1].kind == TextElementKind.LineBreak)
            AddLine(layout, parsed, elements.Length, elements.Length);
    }

    /// <summary>
    /// Uses the label's font size and width, not the element's own size, so an indent stays put
    /// when the text size changes.
    /// </summary>
    static float IndentOf(TextElementStyle style, in TextLayoutSettings settings) =>
        style.indent?.Resolve(settings.fontSize, MathF.Max(settings.size.X, 0f)) ?? 0f;

    static void AddLine(TextLayout layout, ParsedText parsed, int start, int end)
    {
        var elements = parsed.elementArray;
        float left = float.MaxValue, right = float.MinValue, ascent = 0f, descent = 0f;
        bool any = false;
        for (int i = start; i < end; i++)
        {
            if (!elements[i].isVisible) continue;
            any = true;
            // Spaces count towards the height of the line but not, below, towards its extent, so
            // trailing ones don't push centred or right-aligned text aside.
            ascent = MathF.Max(ascent, layout.ascent[i]);
            descent = MathF.Max(descent, layout.descent[i]);
            if (elements[i].isWhiteSpace) continue;
            left = MathF.Min(left, layout.x[i]);
            right = MathF.Max(right, layout.x[i] + layout.advance[i]);
        }
        // The start values are still crossed when the line holds only spaces or nothing.
        if (left > right) left = right = 0f;
        // A line with nothing drawn on it still takes the height of its size.
        if (!any && start < elements.Length)
        {
            // Usually the line break itself, measured in its own style. The empty line after a
            // final break has no element and keeps zero heights until PlaceLines fills them.
            ascent = layout.ascent[start];
            descent = layout.descent[start];
        }
        // The baseline is zero until PlaceLines knows the heights of the lines above.
        layout.lineList.Add(new TextLine(start, end - start, 0f, ascent, descent, left, right - left));
    }

    static void PlaceLines(TextLayout layout, ParsedText parsed, in TextLayoutSettings settings)
    {
        var lines = layout.lineList;
        var elements = parsed.elementArray;
        var regular = settings.faces.regular;
        float gap = regular.lineGap * settings.fontSize;
        float natural = regular.lineHeight * settings.fontSize;
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.left + line.width);
        // With no width to align in, lines are aligned against the widest of them.
        float span = settings.size.X > 0f ? settings.size.X : widest;
        float top = MathF.Max(settings.size.Y, 0f);
        float baseline = top;
        for (int n = 0; n < lines.Count; n++)
        {
            var line = lines[n];
            // The empty last line has no element and takes the plain style, so the label's own
            // alignment and spacing serve unless that style sets them.
            var style = line.firstElement < elements.Length ? parsed.styleArray[elements[line.firstElement].style] : TextElementStyle.plain;
            float ascent = line.ascent, descent = line.descent;
            // Also catches text of size zero, which would otherwise let lines fall on top of each
            // other.
            if (line.elementCount == 0 || (ascent == 0f && descent == 0f))
            {
                ascent = regular.ascent * settings.fontSize;
                descent = regular.descent * settings.fontSize;
            }
            // With top 100 and ascent 16 the first baseline is 84. If the line above has descent 4
            // and the gap is 2, the next is 84 - (4 + 16 + 2) = 62. A line height set by the style
            // replaces that whole sum.
            if (n == 0) baseline = top - ascent;
            else baseline -= style.lineHeight?.Resolve(settings.fontSize, natural) ?? lines[n - 1].descent + ascent + gap;
            var alignment = style.alignment ?? settings.alignment;
            float offset = alignment switch
            {
                TextAlignment.Center => (span - line.width) / 2f - line.left,
                TextAlignment.Right => span - line.width - line.left,
                _ => 0f,
            };
            if (alignment != TextAlignment.Left)
                for (int i = line.firstElement; i < line.firstElement + line.elementCount; i++) layout.x[i] += offset;
            // Written back before the next turn, which reads this line's descent, possibly the one
            // filled in above.
            lines[n] = line with { baseline = baseline, ascent = ascent, descent = descent, left = line.left + offset };
        }
        // Taken from the lines as they fell, so it may exceed the rect; nothing is cut off here.
        float height = lines.Count > 0 ? top - lines[^1].bottom : 0f;
        layout.contentSize = new Vector2(widest, height);
    }

    static void Gather(TextLayout layout, ParsedText parsed, in TextLayoutSettings settings)
    {
        var elements = parsed.elementArray;
        var display = parsed.displayText.AsMemory();
        // One counts every character and sprite on the lines, the other those within the limit.
        // Lines are broken before the limit applies, so raising it reveals text without moving
        // any.
        int shown = 0, laidOut = 0;
        var lines = layout.lineList;
        for (int n = 0; n < lines.Count; n++)
        {
            var line = lines[n];
            int runStart = -1;
            float expected = 0f;
            int linkStart = -1;
            // Goes one step past the last element, with an empty one in its place, so that a run
            // or link still open is closed.
            for (int i = line.firstElement; i <= line.firstElement + line.elementCount; i++)
            {
                bool atEnd = i == line.firstElement + line.elementCount;
                var element = atEnd ? default : elements[i];
                bool visible = !atEnd && element.isVisible;
                if (visible) laidOut++;
                // The count is raised first, so a limit of 3 shows the first three and a limit of
                // 0 shows none.
                bool show = visible && laidOut <= settings.maxVisibleCharacters;
                if (show) shown++;

                // A run goes on while the glyphs follow one another by their own advances in one style.
                // A turned character turns about its own centre, so it is a run of its own.
                bool continues = runStart >= 0 && show && element.kind == TextElementKind.Character
                    && element.style == elements[runStart].style && element.smallCapital == elements[runStart].smallCapital
                    && parsed.styleArray[element.style].rotation == 0f
                    && MathF.Abs(layout.x[i] - expected) <= Slack;
                // Sprites, pen moves and hidden characters end a run too, as none of them can
                // continue it.
                if (runStart >= 0 && !continues)
                {
                    FlushRun(layout, parsed, display, runStart, i, n, settings);
                    runStart = -1;
                }
                if (show && element.kind == TextElementKind.Character)
                {
                    // Runs open on something drawn; spaces before it are left out.
                    if (runStart < 0 && !element.isWhiteSpace) runStart = i;
                    if (runStart >= 0)
                    {
                        var face = settings.faces.Pick(parsed.styleArray[element.style].bold, parsed.styleArray[element.style].italic);
                        // Uses the glyph's own advance, not the measured one. With character
                        // spacing of 2 the next glyph lies 2 beyond this, so each becomes its own
                        // run and keeps its place.
                        expected = layout.x[i] + face.Advance(element.codePoint) * layout.size[i];
                    }
                }
                if (show && element.kind == TextElementKind.Sprite) AddSprite(layout, parsed, i, n, settings);

                // A link's part runs over its spaces but starts and ends on what is drawn; pen moves don't end it.
                if (atEnd || visible)
                {
                    // Hidden text counts as outside any link, so the rect covers only the part
                    // shown.
                    int link = show ? parsed.styleArray[element.style].link : -1;
                    if (linkStart >= 0 && link != parsed.styleArray[elements[linkStart].style].link)
                    {
                        AddLinkRect(layout, parsed, linkStart, i, line);
                        linkStart = -1;
                    }
                    if (link >= 0 && linkStart < 0 && !element.isWhiteSpace) linkStart = i;
                }
            }
        }
        // Sprites are counted with the characters.
        layout.characterCount = laidOut;
        layout.visibleCharacterCount = shown;
    }

    static void FlushRun(TextLayout layout, ParsedText parsed, ReadOnlyMemory<char> display, int first, int end, int line, in TextLayoutSettings settings)
    {
        var elements = parsed.elementArray;
        // Trailing spaces are trimmed; the trim always stops, since Gather opens runs on a
        // character that isn't a space.
        int last = end - 1;
        while (last > first && (elements[last].isWhiteSpace || elements[last].kind != TextElementKind.Character)) last--;
        var head = elements[first];
        var tail = elements[last];
        var style = parsed.styleArray[head.style];
        // The run's characters lie side by side in the display text, so one slice covers them,
        // surrogate pairs included.
        var text = display[head.displayStart..(tail.displayStart + tail.displayLength)];
        // The first element speaks for the run: all share one style and small-capital state, hence
        // one size and shift.
        var baseline = new Vector2(layout.x[first], layout.lineList[line].baseline + layout.shift[first]);
        layout.runList.Add(new TextRun(text, baseline, layout.size[first], style.color ?? settings.color, style.bold, style.italic,
            settings.faces.Pick(style.bold, style.italic), style.rotation, line, style.link));
    }

    static void AddSprite(TextLayout layout, ParsedText parsed, int i, int line, in TextLayoutSettings settings)
    {
        var element = parsed.elementArray[i];
        var style = parsed.styleArray[element.style];
        var sprite = parsed.spriteArray[element.sprite];
        // Measure added the spacing to the advance; taking it off again keeps the image from being
        // stretched.
        float spacing = style.characterSpacing?.Resolve(layout.size[i], 0f) ?? 0f;
        float baseline = layout.lineList[line].baseline;
        float bottom = baseline - layout.descent[i];
        var rect = new Rect(layout.x[i], bottom, layout.advance[i] - spacing, layout.ascent[i] + layout.descent[i]);
        // A placeholder's tint comes before any other. A tinted sprite follows the text colour,
        // and the rest get white.
        var tint = sprite.isPlaceholder ? TextLayout.PlaceholderTint : sprite.tinted ? style.color ?? settings.color : Color.white;
        layout.spriteList.Add(new SpriteQuad(sprite, rect, tint, style.rotation, line, style.link));
    }

    static void AddLinkRect(TextLayout layout, ParsedText parsed, int first, int end, TextLine line)
    {
        var elements = parsed.elementArray;
        int link = parsed.styleArray[elements[first].style].link;
        // Starts at the left edge, so the width can't be negative.
        float right = layout.x[first];
        for (int i = first; i < end; i++)
            if (elements[i].isVisible && !elements[i].isWhiteSpace) right = MathF.Max(right, layout.x[i] + layout.advance[i]);
        // The height is the whole line's, so a link in small text is as tall as its neighbours.
        layout.linkList.Add(new LinkRect(link, new Rect(layout.x[first], line.bottom, right - layout.x[first], line.ascent + line.descent)));
    }
}
