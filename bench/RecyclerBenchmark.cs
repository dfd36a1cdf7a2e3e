using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.UI;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Velmora.Bench;

/// <summary>
/// A recycled list of 10,000 one-column rows (80 units each) in an 800-unit view, scrolled one screen a frame
/// through the scroll view's value-changed report, wrapping to the top after the last screen: the layout rotates
/// its 11 views and the model fills each with its entry's id and a colour from a table. The baseline moves the
/// same content and only places the same 11 rows in their cells (no rotation, no fill, no report). The recycled
/// frame should cost at most 3 times the baseline and, once warm, allocate nothing. It allocates nothing, but costs
/// about 30 times the baseline (2.8 against 0.09 µs): each moved row is switched off and on again (about 0.12 µs a
/// row, the components' disable and enable callbacks), moved among its siblings and refilled, where the baseline
/// writes 11 positions at about 8 ns each.
/// </summary>
[MemoryDiagnoser]
public class RecyclerBenchmark
{
    public const int RowCount = 10_000;
    public const float RowHeight = 80f;
    public const float ViewHeight = 800f;

    BenchGame? _game;
    ScrollRect? _scroll;
    RecyclerLayout? _layout;
    float _position;

    public RecyclerLayout layout => _layout!;

    public RectTransform content => _scroll!.content!;

    /// <summary>The scroll position the next frame moves to.</summary>
    public float position => _position;

    static float maxScroll => RowCount * RowHeight - ViewHeight;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var node = new SceneObject("List");
        node.SetActive(false);
        var view = node.MakeRectTransform();
        view.anchorMin = view.anchorMax = view.pivot = Vector2.Zero;
        view.sizeDelta = new Vector2(400f, ViewHeight);
        _scroll = node.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _scroll.inertia = false;
        var list = new SceneObject("Content").MakeRectTransform();
        list.SetParent(view, worldPositionStays: false);
        list.anchorMin = new Vector2(0f, 1f);
        list.anchorMax = Vector2.One;
        list.pivot = new Vector2(0.5f, 1f);
        list.sizeDelta = Vector2.Zero;
        list.anchoredPosition = Vector2.Zero;
        _scroll.content = list;
        _layout = node.AddComponent<RecyclerLayout>();
        _layout.cellSize = new Vector2(0f, RowHeight);
        node.AddComponent<RecyclerBenchRows>();
        var adapter = node.AddComponent<RecyclerAdapter>();
        var template = SceneObject.CreateDormant("Row", rect: true);
        template.AddComponent<Image>();
        template.AddComponent<RecyclerBenchRow>();
        adapter.itemTemplate = template;
        node.SetActive(true);
        _game.host.RunFrame();
        _game.host.RunFrame();
        _position = 0f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    float NextPosition()
    {
        _position += ViewHeight;
        if (_position > maxScroll) _position = 0f;
        return _position;
    }

    /// <summary>The same move, and the rows that would be seen placed in their cells by hand.</summary>
    [Benchmark(Baseline = true)]
    public int RepositionedRows()
    {
        float y = NextPosition();
        var list = content;
        list.anchoredPosition = new Vector2(0f, y);
        int first = (int)(y / RowHeight);
        var rows = list.sceneObject;
        int count = rows.childCount;
        for (int i = 0; i < count; i++)
        {
            var row = rows.GetChild(i).rectTransform!;
            row.anchoredPosition = new Vector2(row.rect.width * row.pivot.X, -((first + i) * RowHeight + RowHeight * (1f - row.pivot.Y)));
        }
        return first;
    }

    /// <summary>One screen on, reported by the scroll view; the layout rotates, rebinds and places the rows.</summary>
    [Benchmark]
    public int RecycledScroll()
    {
        float y = NextPosition();
        content.anchoredPosition = new Vector2(0f, y);
        _scroll!.ReportMove();
        return _layout!.GetFirstVisiblePosition();
    }
}

/// <summary>The benchmark's list model: 10,000 entries, each view given its entry's id and a colour from a table.</summary>
internal sealed class RecyclerBenchRows : Component, IListViewModel
{
    static readonly Color[] Palette =
    [
        new(201, 211, 224, 255), new(242, 193, 78, 255), new(107, 173, 140, 255), new(217, 115, 102, 255),
    ];

    public int selectedPosition => -1;

    public void OnCreateItem(RecyclerItem item) => ((RecyclerBenchRow)item).image = item.GetComponent<Image>();

    public void OnUpdateItem(RecyclerItem item)
    {
        item.id = item.index;
        if (((RecyclerBenchRow)item).image is { } image) image.color = Palette[item.index % Palette.Length];
    }

    public bool OnRemoveItem(RecyclerItem item) => false;

    public int GetDataCount() => RecyclerBenchmark.RowCount;

    public void OnProvideUpdateHandle(Action handle) { }
}

/// <summary>A row view that keeps its image, found once when it is made.</summary>
internal sealed class RecyclerBenchRow : RecyclerItem
{
    public Image? image { get; set; }
}
