/*
 * Turns the argument list into an immutable set of options, or throws UsageException at the first
 * problem. Parse walks the list once, left to right, and copies the record with one property
 * changed for each option. Value takes the argument after an option and moves the shared index
 * onto it; ParseFrames then checks a frame count. Rules that join two options run after the loop,
 * so the order of the options doesn't matter to them. Launcher prints Usage for help and after a
 * UsageException.
 */
using System.Globalization;

namespace Velmora.App;

/// <summary>The options the game was started with.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: Velmora [options]

        Opens the game window, or runs the same game without one with --headless.

        Options:
          --headless          Run without a window.
          --frames N          Stop after N frames (N > 0). Without it the game runs until the window
                              closes, or Ctrl+C, SIGTERM or SIGHUP; each of these saves the game first.
          --scene NAME        Open the scene NAME instead of the project's bootstrap scene.
          --data-dir DIR      Keep saves, preferences and the log under DIR (a folder, made if missing).
          --content DIR       Read the content from DIR (default: the content folder next to the executable).
          --screenshot FILE   Write the last frame to FILE as PNG (window only).
          --store-screenshots DIR
                              Once started, write the game scene's store screenshots under DIR, then
                              quit (window only).
          --help              Show this help.

        Exit codes: 0 a normal end; 1 the game could not start (project file, data folder, window, or a
        scene or map that failed to load), the screenshot was not written, or a store screenshot was
        not written (or no screenshot tool is loaded); 2 a wrong command line.

        """;

    public bool headless { get; init; }

    /// <summary>
    /// Null sets no frame limit; a parsed value is at least 1.
    /// </summary>
    public int? frames { get; init; }

    /// <summary>
    /// When null, Launcher takes the scene name from the project file.
    /// </summary>
    public string? scene { get; init; }

    public string? dataDirectory { get; init; }

    public string? contentDirectory { get; init; }

    public string? screenshot { get; init; }

    public string? storeScreenshots { get; init; }

    public bool help { get; init; }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming the first thing wrong.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Values don't reach this check, because Value steps over them. The match is on exact
            // text, so --help and -h count as two different options.
            if (arg.StartsWith('-') && !seen.Add(arg)) throw new UsageException($"{arg} is given more than once.");
            result = arg switch
            {
                "--help" or "-h" => result with { help = true },
                "--headless" => result with { headless = true },
                "--frames" => result with { frames = ParseFrames(Value(args, ref i)) },
                "--scene" => result with { scene = Value(args, ref i) },
                "--data-dir" => result with { dataDirectory = Value(args, ref i) },
                "--content" => result with { contentDirectory = Value(args, ref i) },
                "--screenshot" => result with { screenshot = Value(args, ref i) },
                "--store-screenshots" => result with { storeScreenshots = Value(args, ref i) },
                _ when arg.StartsWith('-') => throw new UsageException($"Unknown option {arg}."),
                _ => throw new UsageException($"Unexpected argument \"{arg}\"."),
            };
        }
        if (result.headless && result.screenshot is not null)
            throw new UsageException("--screenshot needs the window, so it can't be used with --headless.");
        if (result.headless && result.storeScreenshots is not null)
            throw new UsageException("--store-screenshots needs the window's pixels, so it can't be used with --headless.");
        return result;
    }

    /// <summary>The value after the option at <paramref name="index"/>, which then points at the value.</summary>
    static string Value(IReadOnlyList<string> args, ref int index)
    {
        // A single leading dash is let through, so a folder may be called -out, and "--frames -5"
        // is turned down only by ParseFrames.
        var option = args[index];
        // An option where the value should be means the value was left out.
        if (index + 1 >= args.Count || args[index + 1].Length == 0 || args[index + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{option} needs a value.");
        // Moving the caller's index keeps the loop from reading the value as an argument: with
        // --frames at 0 and its value at 1, i becomes 1 here and the loop's own step takes it to
        // 2.
        return args[++index];
    }

    static int ParseFrames(string value)
    {
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail, as does
        // 2147483648, which overflows int. "0" parses and is caught by the second test.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
            throw new UsageException($"--frames needs a whole number of frames above 0, not \"{value}\".");
        return frames;
    }
}
