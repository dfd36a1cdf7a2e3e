namespace Platform.Rendering;

/// <summary>
/// What the window shows when start-up has failed: the reason, wrapped to the screen's width, and how to leave.
/// Drawn in place of the game, so a stuck loading screen never hides why it is stuck.
/// </summary>
public static class FailureScreen
{
    public const int FontSize = 20;
    public const int Margin = 24;
    public const string Title = "The game could not start.";
    public const string Hint = "Close the window to quit.";

    static (string reason, int width, IReadOnlyList<string> lines)? s_wrapped;

    public static void Draw(IDrawContext context, string reason)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(reason);
        context.Clear(Color.black);
        int width = Math.Max(1, context.screenWidth - 2 * Margin);
        int lineHeight = FontSize + FontSize / 2;
        int y = Margin;
        context.DrawText(Title, Margin, y, FontSize, Color.yellow);
        y += 2 * lineHeight;
        // The window redraws every frame; the text and width change only on a resize.
        if (s_wrapped is not { } wrapped || !ReferenceEquals(wrapped.reason, reason) || wrapped.width != width)
            s_wrapped = wrapped = (reason, width, Wrap(reason, width, text => context.MeasureText(text, FontSize)));
        foreach (var line in wrapped.lines)
        {
            context.DrawText(line, Margin, y, FontSize, Color.white);
            y += lineHeight;
        }
        context.DrawText(Hint, Margin, y + lineHeight, FontSize, Color.gray);
    }

    /// <summary>
    /// Splits the text into lines no wider than <paramref name="width"/>, between words where it can; a word too
    /// long for a line (a file path) is cut where the line is full.
    /// </summary>
    public static IReadOnlyList<string> Wrap(string text, int width, Func<string, int> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width)
            {
                line = joined;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // At least one character a line, so a screen narrower than a letter still ends.
            while (line.Length > 1 && measure(line) > width)
            {
                int fits = 1;
                while (fits < line.Length - 1 && measure(line[..(fits + 1)]) <= width) fits++;
                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
