using Kestrune.UI;
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// Runs the recycler benchmark's bodies once each: a recycled screen binds the 11 views to the next screen's
/// positions, filled, and the baseline places its rows in the same cells; once warm, recycled screens, the wrap
/// to the top included, allocate nothing.
/// </summary>
public sealed class RecyclerBenchmarkSmokeTests : IDisposable
{
    readonly RecyclerBenchmark _benchmark = new();

    public RecyclerBenchmarkSmokeTests() => _benchmark.Setup();

    public void Dispose() => _benchmark.Cleanup();

    RecyclerItem[] rows => [.. _benchmark.content.sceneObject.children.Select(c => c.GetComponent<RecyclerItem>()!)];

    [Fact]
    public void ARecycledScreenRebindsTheViewsThatTheBaselineOnlyPlaces()
    {
        Assert.Equal(10, _benchmark.RecycledScroll());

        Assert.Equal(Enumerable.Range(10, 11), rows.Select(r => r.index));
        Assert.Equal(Enumerable.Range(10, 11), rows.Select(r => r.id));
        Assert.All(rows, r => Assert.True(r.sceneObject.activeSelf));
        var placed = rows.Select(r => r.rectTransform!.anchoredPosition).ToArray();

        // A fresh list, so the baseline's rows start where the recycled ones did.
        _benchmark.Cleanup();
        _benchmark.Setup();
        Assert.Equal(10, _benchmark.RepositionedRows());
        Assert.Equal(placed, rows.Select(r => r.rectTransform!.anchoredPosition));
    }

    [Fact]
    public void RecycledScreensAllocateNothingOnceWarmAndWrapToTheTop()
    {
        const int screens = RecyclerBenchmark.RowCount / 10;
        for (int i = 0; i < screens; i++) _benchmark.RecycledScroll();
        Assert.Equal(0f, _benchmark.position);
        Assert.Equal(Enumerable.Range(0, 11), rows.Select(r => r.index));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < screens; i++) _benchmark.RecycledScroll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(11, rows.Length);
    }
}
