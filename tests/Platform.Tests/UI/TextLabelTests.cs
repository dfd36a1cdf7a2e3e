/*
 * Checks the text label's own answers, without a canvas: parsed text, links, sizes and the layout
 * it keeps. One label is set up in the constructor, and the tests read its layout, change
 * something, and read again. Runs writes a layout as text, colour and x position, while
 * layoutCount shows whether the label did the work again or answered from what it had.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.UI.Text;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextLabelTests : IDisposable
{
    readonly RichTextFixture _text = new();
    readonly TextLabel _label;

    public TextLabelTests()
    {
        FontLibrary.Register("Fixed", RichTextFixture.testFont);
        // The object stays dormant while the label gets its font, size, style sheet and text, and
        // is activated only once they are all set.
        var dormant = SceneObject.CreateDormant("Label");
        _label = dormant.AddComponent<TextLabel>();
        _label.font = new Font { family = "Fixed" };
        _label.fontSize = RichTextFixture.Size;
        _label.styleSheet = _text.styleSheet;
        _label.layoutSize = new Vector2(100f, 100f);
        _label.text = "<style=h2>Pay</style> <sprite name=Coin> <link=more>more</link>";
        _text.game.Activate(dormant);
    }

    public void Dispose() => _text.Dispose();

    [Fact]
    public void TheLabelAnswersWithItsParsedTextCountAndLinks()
    {
        // The sprite adds nothing to the parsed text, which leaves two spaces side by side and
        // nine characters, but it does count as a character, which makes ten.
        Assert.Equal("Pay  more", _label.parsedText);
        Assert.Equal(10, _label.characterCount);
        // "Pay", a space, the 10-wide sprite and a space take 15 + 5 + 10 + 5 = 35, so "more"
        // spans 35 to 55 and x = 37 is inside the link. At x = 2 the point is on "Pay", which
        // gives -1.
        int link = _label.FindLink(new Vector2(37f, 95f));
        Assert.Equal("more", _label.GetLinkId(link));
        Assert.Equal(-1, _label.FindLink(new Vector2(2f, 95f)));
    }

    /// <summary>
    /// The expected text is only the start of the result. At size 15 everything grows by half, so
    /// 35 becomes 52.5; aligned right, the 55-wide line moves by 45. Without the font the advances
    /// are others, so that row leaves the position of "more" open.
    /// </summary>
    public static TheoryData<string, Action<TextLabel>, string> changes => new()
    {
        { "text set directly", l => l.text = "new", "new@0" },
        { "text set", l => l.SetText("set"), "set@0" },
        { "font size", l => l.fontSize = 15f, "Pay#FF0000FF@0 more@52.5" },
        { "rect", l => l.layoutSize = new Vector2(30f, 100f), "Pay#FF0000FF@0 more@0" },
        { "visible limit", l => l.maxVisibleCharacters = 2, "Pa#FF0000FF@0" },
        { "alignment", l => l.alignment = TextAlignment.Right, "Pay#FF0000FF@45 more@80" },
        { "style sheet", l => l.styleSheet = null, "Pay@0 more@35" },
        { "font", l => l.font = null, "Pay#FF0000FF@0 more@" },
    };

    [Theory]
    [MemberData(nameof(changes))]
    public void AChangeToAnythingTheLayoutDependsOnLaysItOutAgain(string change, Action<TextLabel> apply, string expected)
    {
        // Reading the layout first makes the label keep one, so the change has something outdated
        // to replace.
        Assert.Equal("Pay#FF0000FF@0 more@35", Runs(_label.layout));

        apply(_label);

        var after = Runs(_label.layout);
        Assert.True(after.StartsWith(expected, StringComparison.Ordinal), $"after the {change}: {after}");
    }

    // A layout group asks for the unwrapped width, then the height in the rect; each frame a list is rebuilt.
    (float width, float height) Sizes() =>
        (_label.GetLayoutSizes(LayoutAxis.Horizontal).preferred, _label.GetLayoutSizes(LayoutAxis.Vertical).preferred);

    [Fact]
    public void AGroupAskingAgainOrAnEqualTextInANewStringLaysNothingOutAgainButAnotherTextDoes()
    {
        Sizes();
        var sizes = Sizes();
        int laidOut = _label.layoutCount;

        // Makes a separate string with the same characters, so a label that compared references
        // would lay out again and fail the count below.
        _label.SetText(new string(_label.text.AsSpan()));
        Assert.Equal(sizes, Sizes());
        Assert.Equal("Pay#FF0000FF@0 more@35", Runs(_label.layout));
        Assert.Equal(laidOut, _label.layoutCount);

        _label.SetText("<style=h2>Pay</style> more coins");
        Assert.Equal((70f, 10f), Sizes());
        // A new text costs two layouts, one for the unwrapped width and one for the height within
        // the rect. Its 14 characters at 5 each give the width of 70.
        Assert.Equal(laidOut + 2, _label.layoutCount);
        Assert.Equal("Pay#FF0000FF@0 more coins@20", Runs(_label.layout));
    }

    [Fact]
    public void AnUnchangedLabelAllocatesNothingToBeLaidOutAndRead()
    {
        // The first read may allocate while it lays out; the hundred after it must manage without.
        Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++) Read();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Goes through runs, sprites, link and count without making strings, since an allocation here
    /// would be counted against the label.
    /// </summary>
    float Read()
    {
        float sum = 0f;
        var layout = _label.layout;
        foreach (var run in layout.runs) sum += run.baselineStart.X + run.text.Length;
        foreach (var sprite in layout.sprites) sum += sprite.rect.width;
        return sum + _label.FindLink(new Vector2(37f, 95f)) + _label.characterCount;
    }

    static string Runs(TextLayout layout) =>
        string.Join(' ', layout.runs.ToArray().Select(r => $"{r.text}{(r.color == Color.white ? "" : r.color.ToHex())}@{r.baselineStart.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
}
