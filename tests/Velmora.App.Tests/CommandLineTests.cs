/*
 * Checks the command line at two levels. CommandLine.Parse is tested alone, with valid arguments
 * compared to an expected CommandLine and bad ones to the exact UsageException message.
 * Launcher.Run is then tested with string writers in place of the console, to see which exit code
 * and which stream each outcome uses.
 */
namespace Velmora.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The expected values are separate instances, so the comparison relies on CommandLine having
    /// value equality. An option left out must equal its default, as the empty line shows, and a
    /// quoted value with a space stays one argument.
    /// </summary>
    public static TheoryData<string[], CommandLine> validLines => new()
    {
        { [], new CommandLine() },
        { ["--headless", "--frames", "120"], new CommandLine { headless = true, frames = 120 } },
        { ["--scene", "City", "--data-dir", "/tmp/a b", "--content", "c"], new CommandLine { scene = "City", dataDirectory = "/tmp/a b", contentDirectory = "c" } },
        { ["--frames", "1", "--screenshot", "out.png"], new CommandLine { frames = 1, screenshot = "out.png" } },
        { ["--store-screenshots", "shots"], new CommandLine { storeScreenshots = "shots" } },
        { ["--help"], new CommandLine { help = true } },
        { ["-h", "--headless"], new CommandLine { help = true, headless = true } },
    };

    [Theory]
    [MemberData(nameof(validLines))]
    public void ReadsValidLines(string[] args, CommandLine expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args));
    }

    /// <summary>
    /// An option where a value belongs counts as a missing value, so "--frames --headless"
    /// complains about --frames. An empty string is refused the same way. 99999999999 is above the
    /// int maximum of 2147483647 and gets the same message as text that isn't a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "Unknown option --fast.")]
    [InlineData(new[] { "City" }, "Unexpected argument \"City\".")]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of frames above 0, not \"0\".")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number of frames above 0, not \"-3\".")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of frames above 0, not \"ten\".")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs a whole number of frames above 0, not \"1.5\".")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number of frames above 0, not \"99999999999\".")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a value.")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given more than once.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window, so it can't be used with --headless.")]
    [InlineData(new[] { "--store-screenshots" }, "--store-screenshots needs a value.")]
    [InlineData(new[] { "--store-screenshots", "--headless" }, "--store-screenshots needs a value.")]
    [InlineData(new[] { "--headless", "--store-screenshots", "d" }, "--store-screenshots needs the window's pixels, so it can't be used with --headless.")]
    public void RefusesBadLinesSayingWhatIsWrong(string[] args, string message)
    {
        var error = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// One case for each kind of failure: an unknown option, a bad value, a conflict in either
    /// order of its options, and a missing value.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--frames", "0")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--store-screenshots", "d", "--headless")]
    [InlineData("--store-screenshots")]
    public void ABadLineExitsWithTwoAndPrintsTheErrorAndUsageToStandardError(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exitCode = Launcher.Run(args, output, error);

        Assert.Equal(ExitCodes.Usage, exitCode);
        Assert.Equal("", output.ToString());
        // Parsing the same arguments again supplies the expected message, so the wording is pinned
        // only in the test above. The error must come first on its own line, with the usage text
        // also present.
        var problem = Assert.Throws<UsageException>(() => CommandLine.Parse(args)).Message;
        Assert.StartsWith(problem + Environment.NewLine, error.ToString());
        Assert.Contains(CommandLine.Usage, error.ToString());
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWithZero()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Success, Launcher.Run(["--help"], output, error));

        // Requested help goes to standard output and leaves standard error empty, the opposite of
        // a bad line.
        Assert.Equal(CommandLine.Usage, output.ToString());
        Assert.Equal("", error.ToString());
    }
}
