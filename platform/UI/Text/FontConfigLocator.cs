using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Asks fontconfig's <c>fc-match</c> for a family's face. The family is checked first (<see cref="Font.FamilyProblem"/>),
/// escaped for the pattern, and passed as one argument after "--", never through a shell, so no name can run
/// anything or pass as an option. No fc-match (another system, a bare machine) means no match, told once.
/// </summary>
public sealed class FontConfigLocator : IFontLocator
{
    public const string Program = "fc-match";

    // fontconfig's weight of a bold face, and the slant at and above which a face is italic or oblique.
    const int BoldWeight = 200;
    const int ItalicSlant = 100;
    const int TimeoutMilliseconds = 5000;

    bool _missingReported;

    public FontMatch? Locate(string family, bool bold, bool italic)
    {
        if (Font.FamilyProblem(family) is { } problem)
        {
            Log.Warning($"Font family \"{family}\" is not looked up: {problem}.");
            return null;
        }
        var output = Run(Pattern(family, bold, italic));
        return output is null ? null : ParseMatch(output);
    }

    /// <summary>The fontconfig pattern of a checked family: '-' (which would start a size) escaped, then weight and slant.</summary>
    public static string Pattern(string family, bool bold, bool italic)
    {
        var pattern = new StringBuilder(family.Replace("-", "\\-", StringComparison.Ordinal));
        if (bold) pattern.Append(":weight=bold");
        if (italic) pattern.Append(":slant=italic");
        return pattern.ToString();
    }

    /// <summary>Reads fc-match's "file|weight|slant|families" answer, taken from the end as a path may hold '|'; null when it names no file.</summary>
    public static FontMatch? ParseMatch(string output)
    {
        var line = output.Trim();
        int familyAt = line.LastIndexOf('|');
        int slantAt = familyAt > 0 ? line.LastIndexOf('|', familyAt - 1) : -1;
        int weightAt = slantAt > 0 ? line.LastIndexOf('|', slantAt - 1) : -1;
        if (weightAt <= 0) return null;
        var file = line[..weightAt];
        bool bold = double.TryParse(line.AsSpan(weightAt + 1, slantAt - weightAt - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var weight) && weight >= BoldWeight;
        bool italic = double.TryParse(line.AsSpan(slantAt + 1, familyAt - slantAt - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var slant) && slant >= ItalicSlant;
        return new FontMatch(file, bold, italic, line[(familyAt + 1)..]);
    }

    string? Run(string pattern)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("--format=%{file}|%{weight}|%{slant}|%{family}");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(pattern);
        var output = new StringBuilder();
        try
        {
            using var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, line) => { if (line.Data is not null) output.Append(line.Data); };
            process.ErrorDataReceived += (_, _) => { };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // A one-off lookup per face, the first time a typeface is laid out; a matcher that hangs is cut off.
            if (!process.WaitForExit(TimeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning($"{Program} gave no answer for \"{pattern}\" within {TimeoutMilliseconds / 1000} s; using the built-in font.");
                return null;
            }
            process.WaitForExit(); // lets the output events finish
            return process.ExitCode == 0 ? output.ToString() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            if (!_missingReported)
            {
                _missingReported = true;
                Log.Info($"{Program} can't be run ({e.Message}); text uses the built-in font.");
            }
            return null;
        }
    }
}
