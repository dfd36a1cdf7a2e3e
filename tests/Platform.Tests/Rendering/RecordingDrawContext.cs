/*
 * Stands in for a real screen in the drawing tests, turning each call into a line of text that
 * they compare literally, so a change of format here breaks their expectations.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A screen that writes down what is drawn on it; with recording off it only counts, allocating nothing.</summary>
internal sealed class RecordingDrawContext(int width = 540, int height = 960) : IDrawContext
{
    public List<string> calls { get; } = [];

    public bool recording { get; set; } = true;

    public int drawCount { get; private set; }

    public int screenWidth => width;

    public int screenHeight => height;

    public void Clear(Color color)
    {
        drawCount++;
        if (recording) calls.Add($"Clear {color}");
    }

    public void DrawText(string text, int x, int y, int fontSize, Color color)
    {
        drawCount++;
        if (recording) calls.Add($"Text \"{text}\" at {x},{y} size {fontSize} {color}");
    }

    /// <summary>
    /// Multiplies before the integer division: 3 characters at size 5 measure 7, not 6.
    /// </summary>
    public int MeasureText(string text, int fontSize) => text.Length * fontSize / 2;

    public void DrawRectangle(int x, int y, int w, int h, Color color)
    {
        drawCount++;
        // The string is built only when recording, which lets the allocation test measure the
        // renderers alone.
        if (recording) calls.Add($"Rectangle {x},{y} {w}x{h} {color}");
    }
}
