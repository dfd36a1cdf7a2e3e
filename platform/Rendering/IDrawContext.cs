namespace Platform.Rendering;

/// <summary>
/// What a renderer may draw with: flat 2D primitives in screen pixels, origin at the top-left, y down.
/// Kept small on purpose; the 3D world and the UI canvas bring their own drawing later.
/// </summary>
public interface IDrawContext
{
    int screenWidth { get; }

    int screenHeight { get; }

    void Clear(Color color);

    void DrawText(string text, int x, int y, int fontSize, Color color);

    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    int MeasureText(string text, int fontSize);

    void DrawRectangle(int x, int y, int width, int height, Color color);
}
