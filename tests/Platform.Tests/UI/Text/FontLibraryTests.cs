/*
 * Checks how FontLibrary.For turns a Font into its four faces: regular, bold, italic and bold
 * italic. A FakeLocator stands in for the system's font matcher, and the files it points at are
 * written to a temporary folder, so the results don't depend on installed fonts. Each test first
 * tells the locator what to answer, then asks the library, then reads the faces, the log or the
 * list of families asked for.
 */
using Platform.Rendering;
using Platform.Tests.Core;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Text;

public sealed class FontLibraryTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly TempFolder _files = new();
    readonly FakeLocator _locator = new();

    /// <summary>
    /// The locator is static state of the library. Field initialisers run before this body, so the
    /// game fixture already exists when the fake is put in.
    /// </summary>
    public FontLibraryTests() => FontLibrary.locator = _locator;

    public void Dispose()
    {
        _game.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The regular face gives 'A' an advance of 0.6. Synthesised bold adds BoldWidening to that,
    /// while slanting leaves the advance as it is, so italic stays at 0.6 and bold italic takes the
    /// width of whichever bold is used.
    /// </summary>
    [Theory]
    [InlineData("regular", 0.6f + SynthesisedFace.BoldWidening, true, 0.6f, 0.6f + SynthesisedFace.BoldWidening)]
    [InlineData("regular bold", 0.6f, false, 0.6f, 0.6f)]            // a real bold face is only slanted for bold italic
    [InlineData("regular regular-for-bold", 0.6f + SynthesisedFace.BoldWidening, true, 0.6f, 0.6f + SynthesisedFace.BoldWidening)]
    public void AMissingBoldOrItalicFaceIsSynthesisedFromTheRegularOne(string installed, float boldA, bool boldSynthesised, float italicA, float boldItalicA)
    {
        var regular = Install("Test.ttf");
        _locator.Add("Test", false, false, regular, false, false);
        // The first word, "regular", is skipped because that face is installed above for each
        // case.
        foreach (var face in installed.Split(' ').Skip(1))
        {
            if (face == "bold") _locator.Add("Test", true, false, Install("Test-Bold.ttf"), true, false);
            // Here the matcher answers a request for bold with the regular file, marked as not
            // bold. The library must go by that mark and embolden the face itself.
            if (face == "regular-for-bold") _locator.Add("Test", true, false, regular, false, false);
        }

        var faces = FontLibrary.For(new Font { family = "Test" });

        Assert.IsType<TrueTypeFace>(faces.regular);
        Assert.Equal(boldA, faces.bold.Advance('A'), 4);
        Assert.Equal(boldSynthesised, faces.bold.emboldened);
        Assert.Equal(italicA, faces.italic.Advance('A'), 4);
        Assert.True(faces.italic.slanted);
        Assert.Equal(faces.regular.lineHeight, faces.italic.lineHeight);
        Assert.Equal(boldItalicA, faces.boldItalic.Advance('A'), 4);
        Assert.True(faces.boldItalic.slanted);
    }

    /// <summary>
    /// Missing has no entry, so the locator answers null. Broken has a file, but its text is no
    /// font. The two fail at different steps and end in the same built-in faces.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "was not found")]
    [InlineData("Broken", "garbage", "no font file signature")]
    public void AFamilyThatCantBeFoundOrReadUsesTheBuiltInFontAndIsToldOnce(string family, string? content, string reason)
    {
        if (content is not null)
        {
            var path = _files.Combine("Broken.ttf");
            File.WriteAllText(path, content);
            _locator.Add(family, false, false, path, false, false);
        }

        // Two separate Font objects with the same family show that the outcome is remembered by
        // family and not by object; a second warning would break the Single below.
        Assert.Same(FontFaces.builtIn, FontLibrary.For(new Font { family = family }));
        Assert.Same(FontFaces.builtIn, FontLibrary.For(new Font { family = family }));

        var told = Assert.Single(_game.log.At(Platform.Core.LogLevel.Warning));
        Assert.Contains(family, told.message, StringComparison.Ordinal);
        Assert.Contains(reason, told.message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFamilyTheMatcherStoodAnotherInForIsToldAsNotInstalled()
    {
        // The match names "DejaVu Sans" as its family, not "Robotoo". The face is still used, and
        // the difference is only logged at Info level.
        _locator.Add("Robotoo", false, false, Install("DejaVuSans.ttf"), false, false, families: "DejaVu Sans");

        Assert.IsType<TrueTypeFace>(FontLibrary.For(new Font { family = "Robotoo" }).regular);
        Assert.Contains(_game.log.At(Platform.Core.LogLevel.Info),
            e => e.message == "Font family \"Robotoo\" is not installed; fontconfig gives \"DejaVu Sans\" in its place.");
    }

    [Fact]
    public void NoFamilyOrARefusedOneIsTheBuiltInFontAndARegisteredFamilyIsNotLookedUp()
    {
        FontLibrary.Register("Fixed", RichTextFixture.testFont);

        Assert.Same(FontFaces.builtIn, FontLibrary.For((Font?)null));
        Assert.Same(FontFaces.builtIn, FontLibrary.For(new Font { family = "" }));
        Assert.Same(FontFaces.builtIn, FontLibrary.For(new Font { name = "Odd", family = "Sans:weight=bold" }));
        Assert.Same(RichTextFixture.testFont, FontLibrary.For(new Font { family = "Fixed" }));
        // None of the four lookups may reach the locator: no font and an empty family have nothing
        // to look up, the refused name is stopped earlier, and the registered one is found first.
        Assert.Empty(_locator.asked);
        var told = Assert.Single(_game.log.At(Platform.Core.LogLevel.Warning)).message;
        Assert.Contains("font \"Odd\": family \"Sans:weight=bold\" is refused: the family holds ':'", told, StringComparison.Ordinal);
        Assert.True(BuiltInFace.instance.Advance('M') > BuiltInFace.instance.Advance('i'));
    }

    /// <summary>
    /// Writes a readable test font under the given name and returns its full path; the name plays
    /// no part in what the file holds.
    /// </summary>
    string Install(string name)
    {
        var path = _files.Combine(name);
        File.WriteAllBytes(path, TestFontFile.Build());
        return path;
    }

    sealed class FakeLocator : IFontLocator
    {
        /// <summary>
        /// Keyed by what is asked for: family, bold, italic. The flags inside the FontMatch say
        /// what the file really is, and the two may differ.
        /// </summary>
        readonly Dictionary<(string, bool, bool), FontMatch> _matches = [];

        public List<string> asked { get; } = [];

        public void Add(string family, bool bold, bool italic, string path, bool isBold, bool isItalic, string? families = null) =>
            _matches[(family, bold, italic)] = new FontMatch(path, isBold, isItalic, families);

        public FontMatch? Locate(string family, bool bold, bool italic)
        {
            // Recorded before the lookup, so a request that finds nothing is counted too.
            asked.Add(family);
            // A matcher always answers with something: the regular face when it has nothing closer.
            return _matches.TryGetValue((family, bold, italic), out var match) ? match
                : _matches.TryGetValue((family, false, false), out var regular) ? regular
                : null;
        }
    }
}
