using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The enabled renderers of a game loop, in drawing order: by <see cref="Renderer.sortingOrder"/>, then in the order
/// they were enabled. Orders are fields that may change at any time, so the list is put in order before each walk;
/// an insertion sort over an almost sorted array costs one pass and allocates nothing.
/// </summary>
public sealed class RenderList
{
    Renderer?[] _items = new Renderer?[16];
    int _used;
    long _lastSequence;
    bool _drawing;
    bool _hasHoles;

    /// <summary>How many renderers are registered.</summary>
    public int count { get; private set; }

    /// <summary>Draws every registered renderer in order; one that throws is logged and the rest still draw.</summary>
    public void Draw(IDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_drawing) throw new InvalidOperationException("The render list is already drawing; a renderer can't draw the whole list.");
        Prepare();
        _drawing = true;
        try
        {
            // Renderers enabled while drawing are appended past this bound and draw from the next frame.
            int n = _used;
            var items = _items;
            for (int i = 0; i < n; i++)
            {
                var renderer = items[i];
                if (renderer is null || !renderer.isActiveAndEnabled) continue;
                try
                {
                    renderer.Draw(context);
                }
                catch (Exception e)
                {
                    Log.Exception(e, renderer);
                }
            }
        }
        finally
        {
            _drawing = false;
        }
    }

    /// <summary>Appends the registered renderers to <paramref name="results"/> in drawing order.</summary>
    public void GetRenderers(List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!_drawing) Prepare();
        for (int i = 0; i < _used; i++)
            if (_items[i] is { } renderer) results.Add(renderer);
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.inRenderList) return;
        renderer.inRenderList = true;
        renderer.renderSequence = ++_lastSequence;
        if (_used == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_used++] = renderer;
        count++;
    }

    /// <summary>Blanks the renderer's slot, so a walk in progress skips it; blanks go before the next walk.</summary>
    internal void Remove(Renderer renderer)
    {
        if (!renderer.inRenderList) return;
        renderer.inRenderList = false;
        int index = Array.IndexOf(_items, renderer, 0, _used);
        _items[index] = null;
        _hasHoles = true;
        count--;
    }

    void Prepare()
    {
        if (_hasHoles) Compact();
        SortByOrder();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _used; read++)
            if (_items[read] is { } renderer) _items[write++] = renderer;
        Array.Clear(_items, write, _used - write);
        _used = write;
        _hasHoles = false;
    }

    void SortByOrder()
    {
        var items = _items;
        for (int i = 1; i < _used; i++)
        {
            var current = items[i]!;
            int j = i - 1;
            while (j >= 0 && DrawsAfter(items[j]!, current))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = current;
        }
    }

    static bool DrawsAfter(Renderer a, Renderer b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.renderSequence > b.renderSequence;
}
