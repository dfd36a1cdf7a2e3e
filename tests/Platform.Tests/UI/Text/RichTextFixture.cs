/*
 * Sets up rich text for the parser and layout tests: two sprites, a style sheet with two styles
 * and a loader that answers from memory. Parse runs the parser with that style sheet, Layout
 * passes the result on to RichTextLayout with the test font, and Lines turns a finished layout
 * back into strings that are easy to compare. The loader is installed in the static
 * RichTextResources, so a fixture has to exist before sprites are parsed.
 */
using System.Numerics;
using System.Text;
using Platform.Assets;
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Text;

/// <summary>
/// A headless game whose rich text finds its sprites through a loader of named test sprites (counting what it is
/// asked), with the fixed-advance test font: at size 10 every character is 5 wide, lines sit 10 apart and a line's
/// baseline is 8 below its top.
/// </summary>
internal sealed class RichTextFixture : IDisposable
{
    public const float Size = 10f;

    /// <summary>
    /// Shared by the tests, which compare it by reference after registering it as a family.
    /// </summary>
    public static readonly FontFaces testFont = new(new FixedAdvanceFace());

    readonly SceneFixture _game = new();
    readonly Dictionary<string, Sprite> _sprites = [];

    public RichTextFixture()
    {
        AddSprite("Coin", 10, 10);
        AddSprite("Wide", 20, 10);
        RichTextResources.loader = Load;
        // One name is upper case and one lower; the parser tests ask for them as H1, 'h1', h2 and
        // H2 to show that case doesn't matter.
        styleSheet = new StyleSheet
        {
            name = "Styles",
            styles =
            [
                new TextStyle { name = "H1", openingTags = "<size=200%><b>", closingTags = "</b></size>" },
                new TextStyle { name = "h2", openingTags = "<color=#FF0000>", closingTags = "</color>" },
            ],
        };
    }

    public StyleSheet styleSheet { get; }

    public List<string> asked { get; } = [];

    public SceneFixture game => _game;

    public IEnumerable<string> warnings => _game.log.At(Platform.Core.LogLevel.Warning).Select(e => e.message);

    public ParsedText Parse(string source) => RichTextParser.Parse(source, styleSheet);

    public TextLayout Layout(string source, float width, TextAlignment alignment = TextAlignment.Left, int maxVisible = int.MaxValue, bool wrap = true)
    {
        var layout = new TextLayout();
        // The rect is 100 high and y grows upwards, so the first line at size 10 runs from 100
        // down to 90, with its baseline at 92.
        RichTextLayout.Run(layout, Parse(source), new TextLayoutSettings(testFont, Size, Color.white, new Vector2(width, 100f), wrap, alignment, maxVisible));
        return layout;
    }

    /// <summary>Each line's drawn characters, a sprite as '#', trailing spaces dropped.</summary>
    public static string[] Lines(TextLayout layout)
    {
        var parsed = layout.parsed;
        var lines = new List<string>();
        foreach (var line in layout.lines)
        {
            var text = new StringBuilder();
            // A line holds a range of indices into the parsed elements, not text of its own.
            // Breaks and pen moves fall in that range as well and add nothing here.
            for (int i = line.firstElement; i < line.firstElement + line.elementCount; i++)
            {
                var element = parsed.elements[i];
                if (element.kind == TextElementKind.Character) text.Append(parsed.displayText, element.displayStart, element.displayLength);
                if (element.kind == TextElementKind.Sprite) text.Append('#');
            }
            // Trimming lets expected lines leave out the space at which a line wrapped.
            lines.Add(text.ToString().TrimEnd());
        }
        return [.. lines];
    }

    public void Dispose() => _game.Dispose();

    void AddSprite(string name, float width, float height) =>
        _sprites[name] = new Sprite { name = name, rect = new Rect(0, 0, width, height) };

    DataAsset? Load(string name, Type type)
    {
        // The name is noted before the type and the sprite are checked, so unknown names count as
        // asked.
        asked.Add(name);
        return type == typeof(Sprite) ? _sprites.GetValueOrDefault(name) : null;
    }
}
