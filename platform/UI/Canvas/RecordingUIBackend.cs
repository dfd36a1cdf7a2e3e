using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A UI backend that writes each frame's calls down instead of drawing: the headless host drives it, tests and
/// benchmarks read it. Each frame starts a fresh record in the same storage, so a steady frame allocates nothing;
/// glyph runs keep their text in one shared character buffer.
/// </summary>
public sealed class RecordingUIBackend : IUIDrawBackend
{
    readonly List<UIDrawCommand> _commands = [];
    readonly List<Rect> _scissors = [];
    char[] _text = new char[256];
    int _textUsed;

    /// <summary>This frame's calls, in order.</summary>
    public IReadOnlyList<UIDrawCommand> commands => _commands;

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    /// <summary>How deep the scissors are pushed now; 0 after a balanced frame.</summary>
    public int scissorDepth => _scissors.Count;

    /// <summary>The text of a recorded glyph run.</summary>
    public string TextOf(in UIDrawCommand command) => new(_text, command.textStart, command.textLength);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        _commands.Clear();
        _scissors.Clear();
        _textUsed = 0;
    }

    public void DrawQuad(Texture? texture, Rect screenRect, Rect uv, Color color) =>
        _commands.Add(new UIDrawCommand(UIDrawCommandKind.Quad, texture, screenRect, uv, color) { clip = currentClip });

    public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) =>
        _commands.Add(new UIDrawCommand(UIDrawCommandKind.Triangle, texture, default, default, color, a: a, b: b, c: c)
            { clip = currentClip });

    public void DrawGlyphRun(Font? font, ReadOnlySpan<char> text, Vector2 baselineStart, float fontSize, Color color, bool bold, bool italic)
    {
        if (_textUsed + text.Length > _text.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textUsed + text.Length));
        text.CopyTo(_text.AsSpan(_textUsed));
        _commands.Add(new UIDrawCommand(UIDrawCommandKind.GlyphRun, null, default, default, color, font, a: baselineStart,
            fontSize: fontSize, bold: bold, italic: italic, textStart: _textUsed, textLength: text.Length) { clip = currentClip });
        _textUsed += text.Length;
    }

    public void PushScissor(Rect screenRect)
    {
        var clipped = _scissors.Count > 0 ? UIRects.Intersect(_scissors[^1], screenRect) : screenRect;
        _scissors.Add(clipped);
        _commands.Add(new UIDrawCommand(UIDrawCommandKind.PushScissor, null, screenRect, default, default) { clip = clipped });
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        _scissors.RemoveAt(_scissors.Count - 1);
        _commands.Add(new UIDrawCommand(UIDrawCommandKind.PopScissor, null, default, default, default) { clip = currentClip });
    }

    Rect? currentClip => _scissors.Count > 0 ? _scissors[^1] : null;
}
