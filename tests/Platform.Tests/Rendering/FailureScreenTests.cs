/*
 * Checks how the failure screen splits its message into lines and what it draws. Wrapping is
 * tested through a measure of one unit per character, drawing through a RecordingDrawContext whose
 * calls are parsed back into text.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class FailureScreenTests
{
    // One unit of width per character, so the cases read as character counts.
    static IReadOnlyList<string> Wrap(string text, int width) => FailureScreen.Wrap(text, width, t => t.Length);

    /// <summary>
    /// At width 12, "breaks between" needs 14, so each word stands alone. At 8 the long path is cut
    /// into full lines and its last letter shares a line with "here". Width 0 still takes one
    /// character per line.
    /// </summary>
    public static TheoryData<string, int, string[]> Cases => new()
    {
        { "short enough", 20, ["short enough"] },
        { "breaks between words", 12, ["breaks", "between", "words"] },
        { "no /a/very/long/path here", 8, ["no", "/a/very/", "long/pat", "h here"] },
        { "  spaces   collapse ", 20, ["spaces collapse"] },
        { "narrow", 0, ["n", "a", "r", "r", "o", "w"] },
        { "", 10, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WrapsToTheWidthCuttingOnlyWordsTooLongForALine(string text, int width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Fact]
    public void DrawsTheTitleTheReasonAndHowToLeaveOnAClearedScreen()
    {
        var screen = new RecordingDrawContext(width: 400, height: 300);

        FailureScreen.Draw(screen, "Scene Game could not be loaded: malformed JSON");

        Assert.StartsWith("Clear ", screen.calls[0]);
        // Takes what lies between the first pair of quotes in each recorded call, so the message
        // used here must hold no quotes itself.
        var texts = screen.calls.Skip(1).Select(c => c.Split('"')[1]).ToList();
        Assert.Equal(FailureScreen.Title, texts[0]);
        // Joining with spaces undoes the wrapping only where lines broke between words.
        Assert.Equal("Scene Game could not be loaded: malformed JSON", string.Join(" ", texts[1..^1]));
        Assert.Equal(FailureScreen.Hint, texts[^1]);
    }
}
