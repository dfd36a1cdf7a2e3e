/*
 * Checks where RichTextLayout puts text, sprites and links. Most cases lay out one source string
 * and compare a short text form: lines joined by '|' for wrapping, or each run as text@x from Runs
 * for horizontal places. The numbers follow from the fixture's font, so an expected x can be
 * worked out by counting characters at 5 each. The remaining tests read sprites, link rects and
 * baselines straight from the TextLayout.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI.Text;

/// <summary>Layouts in the test font at size 10: 5 per character, lines 10 apart, the first baseline at 92 in a rect 100 high.</summary>
public sealed class RichTextLayoutTests : IDisposable
{
    readonly RichTextFixture _text = new();

    public void Dispose() => _text.Dispose();

    /// <summary>
    /// "one two" is 7 characters, 35 wide, and fits in 40; with " three" it would be 65, so the
    /// line breaks before "three". Both spaces in "one  two" go at the break. A newline at the very
    /// end opens one more, empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 40f, true, "one two|three")]
    [InlineData("one  two", 20f, true, "one|two")]
    [InlineData("abcdefghij", 25f, true, "abcde|fghij")]            // a word wider than the rect breaks inside
    [InlineData("<nobr>aaa bbb ccc", 20f, true, "aaa bbb ccc")]      // an unclosed nobr holds to the end
    [InlineData("x <nobr>aaa bbb", 20f, true, "x|aaa bbb")]
    [InlineData("<nobr>aaa</nobr> bbb", 20f, true, "aaa|bbb")]
    [InlineData("ab <sprite name=Wide>", 20f, true, "ab|#")]         // a sprite is 20 wide here
    [InlineData("a<br>b c\n", 100f, true, "a|b c|")]
    [InlineData("one two three", 0f, true, "one two three")]        // no width: no wrap
    [InlineData("one two three", 40f, false, "one two three")]
    public void LinesWrapAtSpacesWithinTheRectsWidth(string source, float width, bool wrap, string expected)
    {
        var layout = _text.Layout(source, width, wrap: wrap);

        Assert.Equal(expected, string.Join('|', RichTextFixture.Lines(layout)));
        // The empty last line is checked too: it has a baseline 10 below the one before it.
        for (int n = 0; n < layout.lines.Length; n++) Assert.Equal(92f - 10f * n, layout.lines[n].baseline, 3);
    }

    /// <summary>
    /// 50% is taken of the rect's width, so 50 of 100, and 1em is the font size, 10. "abcdefgh"
    /// already ends at 40, past the indent of 10, so x follows at 40. In the last row b comes after
    /// the closed indent on the same line and stays at 20; only c, on a new line, returns to 0.
    /// </summary>
    [Theory]
    [InlineData("ab<indent=50%>cd", 100f, "ab@0 cd@50")]
    [InlineData("abcdefgh<indent=10>x", 100f, "abcdefgh@0 x@40")]       // a tab stop never moves back
    [InlineData("<indent=20>aaaa bbbb", 50f, "aaaa@20 bbbb@20")]         // wrapped lines start at the indent
    [InlineData("<indent=1em>a</indent> b<br>c", 100f, "a@10 b@20 c@0")]
    public void AnIndentTabsToItsPlaceAndStartsTheLinesAfter(string source, float width, string expected) =>
        Assert.Equal(expected, Runs(_text.Layout(source, width)));

    /// <summary>
    /// Two characters are 10 wide: centred in 100 they start at (100 - 10) / 2 = 45, right-aligned
    /// at 90. In a width of 15, "ab" and "cd" take a line each and start at (15 - 10) / 2 = 2.5;
    /// counting the trailing space would put "ab" at 0.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, "ab", 100f, "ab@0")]
    [InlineData(TextAlignment.Center, "ab", 100f, "ab@45")]
    [InlineData(TextAlignment.Right, "ab", 100f, "ab@90")]
    [InlineData(TextAlignment.Left, "<align=right>ab", 100f, "ab@90")]
    [InlineData(TextAlignment.Center, "ab cd", 15f, "ab@2.5 cd@2.5")]                 // the trailing space is not centred
    [InlineData(TextAlignment.Left, "ab\n<align=center>cd</align>\nef", 100f, "ab@0 cd@45 ef@0")]
    [InlineData(TextAlignment.Right, "ab", 0f, "ab@0")]                              // no width: the widest line is the span
    public void EachLineIsAlignedByTheAlignmentAtItsStart(TextAlignment alignment, string source, float width, string expected) =>
        Assert.Equal(expected, Runs(_text.Layout(source, width, alignment)));

    /// <summary>
    /// AB ends at 10 and -0.5em is -5, so C lands at 5, over the B. With cspace=1 a character takes
    /// 5 + 1 = 6, with mspace=1em a fixed 10. Synthesised bold takes 5.5 each, so c starts at 11.
    /// </summary>
    [Theory]
    [InlineData("AB<space=-0.5em>C", "AB@0 C@5")]
    [InlineData("AB<space=-5>C", "AB@0 C@5")]
    [InlineData("A<space=1em>B", "A@0 B@15")]
    [InlineData("<cspace=1>AB", "A@0 B@6")]
    [InlineData("<mspace=1em>AB", "A@0 B@10")]
    [InlineData("<b>ab</b>c", "ab@0 c@11")]          // the synthesised bold is wider
    [InlineData("<rotate=90>ab</rotate>c", "a@0 b@5 c@10")]  // turned characters turn one by one
    public void PenMovesAndSpacingPlaceTheCharactersAfterThem(string source, string expected) =>
        Assert.Equal(expected, Runs(_text.Layout(source, 100f)));

    /// <summary>
    /// The sprite is 10 wide after a 5 wide "a", which puts "bc" at 15. The limit cuts what is
    /// drawn and the visible count, but characterCount stays 4, so a caller can still learn the
    /// full length.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, "a@0 bc@15", 1, 4)]
    [InlineData(3, "a@0 b@15", 1, 3)]
    [InlineData(2, "a@0", 1, 2)]                 // the sprite is the second character
    [InlineData(1, "a@0", 0, 1)]
    [InlineData(0, "", 0, 0)]
    public void TheVisibleLimitCountsASpriteAsOneCharacter(int limit, string runs, int sprites, int visible)
    {
        var layout = _text.Layout("a<sprite name=Coin>bc", 100f, maxVisible: limit);

        Assert.Equal(runs, Runs(layout));
        Assert.Equal(sprites, layout.sprites.Length);
        Assert.Equal(visible, layout.visibleCharacterCount);
        Assert.Equal(4, layout.characterCount);
    }

    [Fact]
    public void ASpriteSitsOnTheLineAtItsOwnProportionsAndAPlaceholderIsMarked()
    {
        var layout = _text.Layout("a<sprite name=Wide tint=1><color=red><sprite name=Gone>", 100f);

        var wide = layout.sprites[0];
        // The sprite starts at 5, after the "a", and fills the line from 90 to 100; at 10 high its
        // 2:1 shape makes it 20 wide.
        Assert.Equal(new Platform.Rendering.Rect(5, 90, 20, 10), wide.rect);
        Assert.Equal(Platform.Rendering.Color.white, wide.tint);
        var gone = layout.sprites[1];
        Assert.True(gone.isPlaceholder);
        Assert.Equal(TextLayout.PlaceholderTint, gone.tint);
        // A placeholder has no proportions to keep, so it is a 10 by 10 square starting where the
        // wide sprite ends, 5 + 20 = 25. It keeps the marking tint although the text colour there
        // is red.
        Assert.Equal(new Platform.Rendering.Rect(25, 90, 10, 10), gone.rect);
    }

    /// <summary>
    /// "go " is 15 wide and "shop now" is 8 characters, so the link covers x from 15 to 55 and y
    /// from 90 to 100. A miss is -1, since 0 is a valid link index.
    /// </summary>
    [Theory]
    [InlineData(17f, 95f, 0)]    // on "shop"
    [InlineData(37f, 95f, 0)]    // the space inside the link
    [InlineData(5f, 95f, -1)]    // on "go"
    [InlineData(60f, 95f, -1)]   // past the link
    [InlineData(17f, 50f, -1)]   // below the line
    public void TheLinkUnderAPointIsFound(float x, float y, int expected)
    {
        var layout = _text.Layout("go <link=shop>shop now</link> ok", 100f);

        Assert.Equal(expected, layout.LinkAt(new Vector2(x, y)));
        Assert.Equal("shop", layout.LinkId(0));
    }

    [Fact]
    public void ALinkBrokenAcrossLinesIsHitOnEachAndLinksKeepTheirOrder()
    {
        var layout = _text.Layout("<link=w>aaaa bbbb</link> <link=z>c</link>", 20f);

        // Each word fills the width of 20, so there are three lines. The first link gets one rect
        // on each of the first two, both with index 0, which makes the rects outnumber the links.
        Assert.Equal([0, 0, 1], layout.linkRects.ToArray().Select(r => r.link));
        Assert.Equal(0, layout.LinkAt(new Vector2(2f, 95f)));
        Assert.Equal(0, layout.LinkAt(new Vector2(2f, 85f)));
        Assert.Equal(1, layout.LinkAt(new Vector2(2f, 75f)));
        Assert.Equal(["w", "z"], layout.parsed.linkIds);
    }

    [Fact]
    public void SizesAndSubscriptsScaleTheirCharactersAndTheLine()
    {
        var layout = _text.Layout("<size=200%>A</size><sub>b</sub>\nc", 100f);

        var runs = layout.runs.ToArray();
        Assert.Equal([20f, 6f, 10f], runs.Select(r => r.fontSize));
        // The tallest text sets the line: at size 20 the baseline lies 16 below the top.
        Assert.Equal(84f, runs[0].baselineStart.Y, 3);        // 100 - 16: the big letter sets the first line
        Assert.Equal(82f, runs[1].baselineStart.Y, 3);        // dropped by a fifth of 10
        // The first line is 20 high and ends 4 below its baseline, at 80; the next baseline is 8
        // below that, at 72.
        Assert.Equal(84f - 4f - 8f, runs[2].baselineStart.Y, 3);
    }

    /// <summary>
    /// Writes each run as its text and starting x. The invariant culture keeps 2.5 written with a
    /// point on a machine set to a decimal comma.
    /// </summary>
    static string Runs(TextLayout layout) =>
        string.Join(' ', layout.runs.ToArray().Select(r => $"{r.text}@{r.baselineStart.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
}
