/*
 * Checks RichTextParser: which elements and styles a source gives, how bad tags, unknown sprites
 * and runaway styles are handled, and when a parse is reused. Describe writes a ParsedText as one
 * compact string, with Settings and Length writing the parts in braces, so most cases are a pair
 * of strings. Sprites, style sheet and warnings come from RichTextFixture. Parses are kept by
 * source text and style sheet, so a test that needs a second real parse has to change the text,
 * the sheet or the loader.
 */
using System.Globalization;
using System.Text;
using Platform.UI;

namespace Platform.Tests.UI.Text;

public sealed class RichTextParserTests : IDisposable
{
    readonly RichTextFixture _text = new();

    public void Dispose() => _text.Dispose();

    // Each stretch of one style as {its settings}text; sprites as [name], placeholders as [?name], pen moves as
    // [space …] and [indent …], line breaks as '|'.
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> <i>it</i>", "{b}bold{} {i}it")]
    [InlineData("<sprite name=Coin> 5", "[Coin]{} 5")]
    [InlineData("<sprite name=\"Coin\"> 5", "[Coin]{} 5")]
    [InlineData("<sprite name=\"Wide\" tint=1>", "[Wide tinted]")]
    [InlineData("<sprite name=\"Coin\" tint> 5m", "[Coin tinted]{} 5m")]
    [InlineData("<sprite name=Coin tint=0>", "[Coin]")]
    [InlineData("<sprite=\"Icons\" name=\"Coin\">", "[Coin]")]
    [InlineData("<style=h2>red</style> <style=\"H1\">big</style>", "{color=#FF0000FF}red{} {b size=200%}big")]
    [InlineData("<STYLE=H2>a</Style><style='h1'>b</style>", "{color=#FF0000FF}a{b size=200%}b")]
    [InlineData("<style=Nope>unstyled</style>", "unstyled")]
    [InlineData("a <nobr>never broken", "a {nobr}never broken")]
    [InlineData("<color=#0F0>g</color><color=red>r", "{color=#00FF00FF}g{color=#FF0000FF}r")]
    [InlineData("<size=180%>9<size=100%><sub>Level", "{size=180%}9{size=100% sub}Level")]
    [InlineData("<smallcaps>Era</smallcaps>", "{smallcaps}ERA")]
    [InlineData("<rotate=-90><sprite name=Coin></rotate>", "[Coin rotated -90]")]
    [InlineData("a<space=-0.5em>b<space=1em>c", "a[space -0.5em]b[space 1em]c")]
    [InlineData("<cspace=2>a</cspace><mspace=0.5em>b", "{cspace=2}a{mspace=0.5em}b")]
    [InlineData("T<indent=50%>v", "T[indent 50%]{indent=50%}v")]
    [InlineData("<align=right>r<line-height=120%>s", "{align=Right}r{align=Right line-height=120%}s")]
    [InlineData("a<br>b\nc\r\n", "a|b|c|")]
    [InlineData("<link=\"shop\">Shop</link> x", "{link=shop}Shop{} x")]
    [InlineData("</b></color></style>closes nothing", "closes nothing")]
    [InlineData("\U0001F600!", "\U0001F600!")]
    // Bad tags render as written.
    [InlineData("<foo>x", "<foo>x")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<size=>x <size=big>y", "<size=>x <size=big>y")]
    [InlineData("<sprite>x<sprite name=>y<sprite name=Coin glow=1>", "<sprite>x<sprite name=>y<sprite name=Coin glow=1>")]
    [InlineData("<sprite name tint>x<sprite name=Coin tint=2>y<b x>", "<sprite name tint>x<sprite name=Coin tint=2>y<b x>")]
    [InlineData("<link>x</br>", "<link>x</br>")]
    [InlineData("<align=middle>x<space=50%>", "<align=middle>x<space=50%>")]
    [InlineData("<style=\"H1>x", "<style=\"H1>x")]
    [InlineData("a < b <b", "a < b <b")]
    [InlineData("<<b>x", "<{b}x")]
    public void TagsSetTheStyleOfWhatFollowsAndBadTagsShowAsWritten(string source, string expected) =>
        Assert.Equal(expected, Describe(_text.Parse(source)));

    /// <summary>
    /// A sprite adds nothing to plainText, a break adds a newline, and small caps keep the letters
    /// as typed: "Era" here, though it is displayed as "ERA". A tag the parser doesn't know counts
    /// as text and stays.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> <sprite name=Coin>x<br>y", "bold x\ny")]
    [InlineData("<smallcaps>Era</smallcaps><style=H1>!</style>", "Era!")]
    [InlineData("<foo>", "<foo>")]
    public void ThePlainTextIsTheTextWithoutItsTags(string source, string expected) =>
        Assert.Equal(expected, _text.Parse(source).plainText);

    /// <summary>
    /// A name holding a slash or backslash is refused, whether it climbs out of a folder, enters
    /// one or starts at a drive. "Nope" is well formed and merely not there.
    /// </summary>
    [Theory]
    [InlineData("Nope", "is unknown")]
    [InlineData("../Secret", "refused")]
    [InlineData("..\\Secret", "refused")]
    [InlineData("icons/Coin", "refused")]
    [InlineData("C:\\Coin", "refused")]
    public void AnUnknownOrRefusedSpriteShowsAPlaceholderAndIsToldOnce(string name, string reason)
    {
        // The texts start with different letters so that the second is parsed anew and not taken
        // from the kept parses; otherwise a single warning would prove nothing about the sprite
        // name being remembered.
        var first = _text.Parse($"a<sprite name=\"{name}\">");
        var second = _text.Parse($"b<sprite name=\"{name}\">");

        Assert.All(new[] { first, second }, p => Assert.True(p.sprites.Single().isPlaceholder));
        var told = Assert.Single(_text.warnings, w => w.Contains(name, StringComparison.Ordinal));
        Assert.Contains(reason, told, StringComparison.Ordinal);
        // A refused name never reaches the loader; an unknown one is asked once.
        Assert.Equal(reason == "refused" ? 0 : 1, _text.asked.Count(a => a == name));
    }

    /// <summary>
    /// Parsing the same text with the same sheet gives back the same object, so callers share one
    /// ParsedText.
    /// </summary>
    [Fact]
    public void AParseIsKeptPerSourceTextAndStyleSheet()
    {
        var once = _text.Parse("<style=h2>kept</style>");

        Assert.Same(once, _text.Parse("<style=h2>kept</style>"));
        // The builder makes an equal string that is a different object, which shows that the text
        // is compared by value.
        Assert.Same(once, RichTextParser.Parse(new StringBuilder("<style=h2>").Append("kept</style>").ToString(), _text.styleSheet));
        // The tag means something else without the sheet, so a parse with no sheet must be kept
        // apart.
        Assert.NotSame(once, RichTextParser.Parse("<style=h2>kept</style>", styleSheet: null));
    }

    [Fact]
    public void TextParsedBeforeTheLoaderIsSetShowsItsSpriteOnceItIs()
    {
        // The fixture's loader is put aside so that it can be set back below; the same source text
        // is used before and after.
        var loader = RichTextResources.loader;
        RichTextResources.loader = null;
        Assert.True(_text.Parse("<sprite name=Coin>").sprites.Single().isPlaceholder);

        RichTextResources.loader = loader;

        // The placeholder from the first parse must not be given out again: setting a loader has
        // to make both the kept parse and the failed sprite lookup count for nothing.
        Assert.Equal("Coin", _text.Parse("<sprite name=Coin>").sprites.Single().sprite?.name);
    }

    [Fact]
    public void AStyleThatNamesItselfStopsAtTheNestingLimit()
    {
        // Added before the text is first parsed, because a kept parse would not show a later
        // change.
        _text.styleSheet.styles.Add(new() { name = "Loop", openingTags = "x<style=Loop>", closingTags = "" });

        var parsed = _text.Parse("<style=Loop>y");

        // Each level writes one x before it opens the next, so eight x's mean eight levels were
        // expanded. The ninth is dropped with one warning, and the text after the tag, y, still
        // comes through.
        Assert.Equal(new string('x', 8) + "y", parsed.plainText);
        Assert.Single(_text.warnings, w => w.Contains("nest deeper", StringComparison.Ordinal));
    }

    [Fact]
    public void StylesThatEachNameAnotherSeveralTimesStopAtTheExpansionBudget()
    {
        // Fan0 names Fan1 four times, Fan1 names Fan2 four times, ...: unbounded, one tag would cost 4^8 expansions.
        for (int level = 0; level < 8; level++)
            _text.styleSheet.styles.Add(new() { name = $"Fan{level}", openingTags = "x" + string.Concat(Enumerable.Repeat($"<style=Fan{level + 1}></style>", 4)), closingTags = "" });

        var parsed = _text.Parse("<style=Fan0>a</style><style=Fan0>b");

        // Each use of the style brings its own x and at most 64 more; the text itself is all there.
        Assert.Equal(2 * (1 + 64) + 2, parsed.elements.Count);
        // The first use fills indices 0 to 64 with its 65 x's, so the "a" sits at 65.
        Assert.Equal("a", parsed.plainText[65..66]);
        Assert.EndsWith("b", parsed.plainText, StringComparison.Ordinal);
        // Both uses run past the budget, yet the warning is given once.
        Assert.Single(_text.warnings, w => w.Contains("more than 64 other styles", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the compact form the cases compare with. Braces are written only where the style
    /// differs from the last one shown, so "{b}bold{} x" reads as bold text followed by plain text.
    /// </summary>
    static string Describe(ParsedText parsed)
    {
        var text = new StringBuilder();
        // Starting from plain means unstyled text at the front gets no empty braces.
        TextElementStyle? shown = TextElementStyle.plain;
        foreach (var element in parsed.elements)
        {
            var style = parsed.styles[element.style];
            switch (element.kind)
            {
                // The continue goes on with the next element and leaves shown alone, so a break or
                // pen move doesn't make the style be written again: "a|b", not "a|{}b".
                case TextElementKind.LineBreak: text.Append('|'); continue;
                case TextElementKind.Space: text.Append($"[space {Length(element.amount)}]"); continue;
                case TextElementKind.Indent: text.Append($"[indent {Length(element.amount)}]"); continue;
                case TextElementKind.Sprite:
                    var sprite = parsed.sprites[element.sprite];
                    text.Append('[').Append(sprite.isPlaceholder ? "?" : "").Append(sprite.name);
                    if (sprite.tinted) text.Append(" tinted");
                    // Rotation is written with the sprite it turns; Settings leaves it out, so
                    // turned characters show no sign of it here.
                    if (style.rotation != 0) text.Append(CultureInfo.InvariantCulture, $" rotated {style.rotation}");
                    text.Append(']');
                    // Null equals no style, so text after a sprite states its style even when it
                    // is plain, as in "[Coin]{} 5".
                    shown = null;
                    continue;
            }
            if (style != shown) text.Append('{').Append(Settings(style, parsed.linkIds)).Append('}');
            shown = style;
            // The slice comes from displayText, so small caps show as the capitals that are drawn.
            text.Append(parsed.displayText, element.displayStart, element.displayLength);
        }
        return text.ToString();
    }

    /// <summary>
    /// Lists what a style sets, in a fixed order that the expected strings follow:
    /// "{color=#FF0000FF}", "{size=100% sub}". Optional values are written only when a tag has set
    /// them, so plain style gives an empty string.
    /// </summary>
    static string Settings(TextElementStyle style, IReadOnlyList<string> links)
    {
        var parts = new List<string>();
        if (style.bold) parts.Add("b");
        if (style.italic) parts.Add("i");
        if (style.color is { } color) parts.Add($"color={color}");
        if (style.size is { } size) parts.Add($"size={Length(size)}");
        if (style.subscript) parts.Add("sub");
        if (style.smallCaps) parts.Add("smallcaps");
        if (style.characterSpacing is { } cspace) parts.Add($"cspace={Length(cspace)}");
        if (style.monoSpacing is { } mspace) parts.Add($"mspace={Length(mspace)}");
        if (style.indent is { } indent) parts.Add($"indent={Length(indent)}");
        if (style.alignment is { } alignment) parts.Add($"align={alignment}");
        if (style.lineHeight is { } lineHeight) parts.Add($"line-height={Length(lineHeight)}");
        if (style.noBreak) parts.Add("nobr");
        // The style holds an index into the parse's link ids; 0 is the first link and a negative
        // value means none.
        if (style.link >= 0) parts.Add($"link={links[style.link]}");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Writes a length with its unit: -0.5 in em gives "-0.5em", 50 in percent "50%", and another
    /// unit just the number.
    /// </summary>
    static string Length(TextLength length) =>
        length.value.ToString(CultureInfo.InvariantCulture) + length.unit switch { TextUnit.Em => "em", TextUnit.Percent => "%", _ => "" };
}
