/*
 * Checks how a font family name becomes a fontconfig query and how the answer is read back. The
 * name is first vetted by Font.FamilyProblem, then written as a pattern by Pattern, and the
 * matcher's output line is taken apart by ParseMatch. Those steps are tested on fixed strings; the
 * last test goes through FontLibrary to fonts on the system itself. SceneFixture supplies the log
 * in which refusals are looked for.
 */
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Text;

public sealed class FontConfigLocatorTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("DejaVu Sans", null)]
    [InlineData("sans-serif", null)]
    [InlineData("Noto_Sans 2.0", null)]
    [InlineData(" ", "empty")]
    [InlineData("-v", "starts with '-'")]
    [InlineData("Sans:weight=bold", "holds ':'")]
    [InlineData("Sans; rm -rf x", "holds ';'")]
    [InlineData("Sans\nSerif", "holds '\n'")]
    [InlineData("Sans\\", "holds '\\'")]
    [InlineData("Sans Sans Sans Sans Sans Sans Sans Sans Sans Sans Sans Sans Sans S", "longer than 64")]
    public void OnlyAPlainFamilyNameIsLookedUp(string family, string? problem)
    {
        // Both sides must agree on whether there is a problem, so a good name that is refused
        // fails here as much as a bad one that is let through.
        Assert.Equal(problem is null, Font.FamilyProblem(family) is null);
        if (problem is null) return;
        Assert.Contains(problem, Font.FamilyProblem(family), StringComparison.Ordinal);
        // Refused before any program runs.
        Assert.Null(new FontConfigLocator().Locate(family, bold: false, italic: false));
        Assert.Contains(_game.log.At(Platform.Core.LogLevel.Warning), e => e.message.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// In a fontconfig pattern a hyphen separates the family from the size, so "sans-serif"
    /// unescaped would be read as family "sans" with a size after it.
    /// </summary>
    [Theory]
    [InlineData("sans-serif", false, false, "sans\\-serif")]
    [InlineData("DejaVu Sans", true, true, "DejaVu Sans:weight=bold:slant=italic")]
    public void ThePatternEscapesTheSizeSeparatorAndAsksForWeightAndSlant(string family, bool bold, bool italic, string pattern) =>
        Assert.Equal(pattern, FontConfigLocator.Pattern(family, bold, italic));

    /// <summary>
    /// The answer reads file|weight|slant|families. Weight 200 counts as bold and 80 does not;
    /// slant 110 counts as italic and 0 does not. The path may itself hold '|', as in
    /// "/odd|name/Sans.ttf|80|0|Sans", so the fields have to be told apart from the end. Families
    /// are separated by commas and compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("/f/Sans-Bold.ttf|200|0|Sans\n", "/f/Sans-Bold.ttf", true, false, "Sans")]
    [InlineData("/f/Sans-Oblique.ttf|80|110|Sans,Sans Book", "/f/Sans-Oblique.ttf", false, true, "sans book")]
    [InlineData("/odd|name/Sans.ttf|80|0|Sans", "/odd|name/Sans.ttf", false, false, "Sans")]
    [InlineData("", null, false, false, "")]
    [InlineData("no answer", null, false, false, "")]
    public void TheMatchersAnswerGivesTheFileWhetherItIsBoldOrItalicAndItsFamilies(string output, string? file, bool bold, bool italic, string family)
    {
        var match = FontConfigLocator.ParseMatch(output);

        Assert.Equal(file, match?.filePath);
        if (match is not { } found) return;
        Assert.Equal((bold, italic), (found.bold, found.italic));
        Assert.True(found.IsOfFamily(family));
        Assert.False(found.IsOfFamily("Serif"));
    }

    [FontConfigFact]
    public void TheSystemsSansSerifIsFoundAndRead()
    {
        var faces = FontLibrary.For(new Font { family = "sans-serif" });

        var regular = Assert.IsType<TrueTypeFace>(faces.regular);
        Assert.True(File.Exists(regular.filePath));
        // In a proportional sans-serif M is wider than i, so this shows that real advances were
        // read from the file.
        Assert.True(regular.Advance('M') > regular.Advance('i'));
        Assert.NotSame(faces.regular, faces.bold);
        Assert.DoesNotContain(_game.log.entries, e => e.message.Contains("not installed", StringComparison.Ordinal));
    }
}
