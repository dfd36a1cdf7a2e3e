using Platform.UI;
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// Runs the canvas frame benchmark's bodies once: the dirty frame lays the list out again and draws every graphic
/// and glyph run the prepared list replays, and a frame with nothing changed allocates nothing.
/// </summary>
public sealed class CanvasFrameBenchmarkSmokeTests : IDisposable
{
    readonly CanvasFrameBenchmark _benchmark = new();

    public CanvasFrameBenchmarkSmokeTests() => _benchmark.Setup();

    public void Dispose() => _benchmark.Cleanup();

    // What a frame recorded, glyph runs by their text, so two recordings compare whole.
    string[] Recorded() =>
        [.. _benchmark.recording.commands.Select(c => c.kind == UIDrawCommandKind.GlyphRun
            ? $"run '{_benchmark.recording.TextOf(c)}' {c.a} {c.fontSize} {c.color} {c.bold} {c.clip}"
            : $"{c.kind} {c.texture?.width} {c.rect} {c.uv} {c.color} {c.clip}")];

    [Fact]
    public void TheDirtyFrameDrawsEveryGraphicAndRunTheBaselineReplays()
    {
        int dirty = _benchmark.DirtyFrame();
        var frame = Recorded();
        int replayed = _benchmark.PreparedQuads();

        Assert.Equal(frame, Recorded());
        Assert.Equal(dirty, replayed);
        var commands = _benchmark.recording.commands;
        // An icon and the label's coin sprite per row, all textured; each label's two words either side of its sprite.
        Assert.Equal(CanvasFrameBenchmark.GraphicCount, commands.Count(c => c.kind == UIDrawCommandKind.Quad && c.texture is not null));
        var runs = commands.Where(c => c.kind == UIDrawCommandKind.GlyphRun).Select(c => _benchmark.recording.TextOf(c)).ToArray();
        Assert.Equal(CanvasFrameBenchmark.RowCount * 2, runs.Length);
        Assert.Equal(["Row 249", "9213 coins"], runs[^2..]);
        Assert.All(commands.Where(c => c.kind is UIDrawCommandKind.Quad or UIDrawCommandKind.GlyphRun), c => Assert.NotNull(c.clip));
    }

    [Fact]
    public void TheDirtyFrameLaysOutAgainFromTheSameParsesAndKeepsTheRows()
    {
        var parses = _benchmark.labels.Select(l => l.parsed).ToArray();
        var height = _benchmark.content.rect.height;
        var groups = _benchmark.content.sceneObject.GetComponentsInChildren<LayoutGroup>();
        var counts = groups.Select(g => g.layoutCount).ToArray();

        _benchmark.DirtyFrame();

        Assert.Equal(CanvasFrameBenchmark.RowCount + 1, groups.Length);
        Assert.Equal(counts.Select(c => c + 1), groups.Select(g => g.layoutCount));

        Assert.All(_benchmark.labels, (label, i) =>
        {
            Assert.Equal(CanvasFrameBenchmark.RowText(i), label.text);
            Assert.Same(parses[i], label.parsed);
        });
        Assert.Equal(height, _benchmark.content.rect.height);
        Assert.InRange(height, CanvasFrameBenchmark.RowCount * 28f, 7680f);
    }

    [Fact]
    public void AnUnchangedFrameDrawsTheSameAndAllocatesNothing()
    {
        _benchmark.UnchangedFrame();
        var frame = Recorded();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _benchmark.UnchangedFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(frame, Recorded());
    }
}
