/*
 * Finds routes over a graph flattened in the constructor, so later changes to the graph's links or
 * walkability are not seen. Search opens the start, then pops the best entry and opens its
 * neighbours until the goal is popped or the heap runs dry. Open records a node's cost and parent
 * as it pushes, and route reads the result from the tail of a shared array. Searches share all
 * working arrays, so one instance runs one search at a time, and the next search overwrites the
 * last route.
 */
using Platform.Pathfinding;

namespace Velmora.Bench;

/// <summary>
/// A* as a textbook writes it, for a same-run baseline: the graph copied once into flat arrays (links by source
/// node, walkability, positions), a binary heap with lazy deletion, a visit stamp instead of clearing, and the
/// route written back into a reused array. Smaller f first, on equal f the larger g.
/// </summary>
public sealed class ReferenceAStar
{
    readonly Int3[] _positions;
    readonly bool[] _walkable;
    /// <summary>
    /// Links of node i fill slots _linkStart[i] up to, not including, _linkStart[i + 1]; link
    /// counts 2, 0, 3 give 0, 2, 2, 5. The extra last entry spares the last node a special case.
    /// </summary>
    readonly int[] _linkStart;
    readonly int[] _linkTarget;
    readonly uint[] _linkCost;
    /// <summary>
    /// The route is sure to be cheapest only if this never exceeds the real remaining cost.
    /// </summary>
    readonly Func<Int3, Int3, uint> _estimate;
    readonly ulong[] _g;
    readonly int[] _parent;
    /// <summary>
    /// _g and _parent hold values of the current search only where this equals _stamp.
    /// </summary>
    readonly int[] _seen;
    readonly int[] _route;
    (ulong f, ulong g, int node)[] _heap;
    int _heapCount;
    int _stamp;

    public ReferenceAStar(PointGraph graph, Func<Int3, Int3, uint> estimate)
    {
        var nodes = graph.nodes;
        int n = nodes.Count;
        _estimate = estimate;
        _positions = new Int3[n];
        _walkable = new bool[n];
        _linkStart = new int[n + 1];
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            _positions[i] = nodes[i].position;
            _walkable[i] = nodes[i].walkable;
            _linkStart[i] = total;
            total += nodes[i].connections.Count;
        }
        _linkStart[n] = total;
        _linkTarget = new int[total];
        _linkCost = new uint[total];
        for (int i = 0, k = 0; i < n; i++)
        {
            var links = nodes[i].connections;
            for (int j = 0; j < links.Count; j++, k++)
            {
                // Relies on each node's index being its place in graph.nodes, since the other
                // arrays are filled in that order.
                _linkTarget[k] = links[j].node.index;
                _linkCost[k] = links[j].cost;
            }
        }
        _g = new ulong[n];
        _parent = new int[n];
        _seen = new int[n];
        _route = new int[n];
        _heap = new (ulong, ulong, int)[Math.Max(16, total)];
    }

    /// <summary>The node indices of the last route found, start first.</summary>
    public ReadOnlySpan<int> route => _route.AsSpan(_route.Length - _routeLength);

    int _routeLength;

    /// <summary>The number of nodes on the cheapest route, or 0 when there is none.</summary>
    public int Search(int start, int goal)
    {
        // Stamps start at 1, so the zeros of a new _seen match no search.
        _stamp++;
        _heapCount = 0;
        _routeLength = 0;
        var goalPosition = _positions[goal];
        // The start's walkability is not checked; a start equal to the goal gives a route of one
        // node.
        Open(start, 0, _estimate(_positions[start], goalPosition), -1);
        while (_heapCount > 0)
        {
            var (_, g, node) = Pop();
            // A node pushed at cost 10 and again at 7 has two entries; _g holds 7, so the one with
            // 10 is skipped.
            if (g != _g[node]) continue;
            if (node == goal)
            {
                int at = _route.Length;
                // Parents lead from goal to start, so filling from the end leaves the route in
                // forward order; the start's parent, -1, stops the walk.
                for (int n = goal; n != -1; n = _parent[n]) _route[--at] = n;
                _routeLength = _route.Length - at;
                return _routeLength;
            }
            for (int k = _linkStart[node]; k < _linkStart[node + 1]; k++)
            {
                int next = _linkTarget[k];
                if (!_walkable[next]) continue;
                ulong cost = g + _linkCost[k];
                // An equal cost is dropped too, which keeps the first parent found and avoids a
                // duplicate entry.
                if (_seen[next] == _stamp && cost >= _g[next]) continue;
                Open(next, cost, cost + _estimate(_positions[next], goalPosition), node);
            }
        }
        return 0;
    }

    static bool Before((ulong f, ulong g, int node) a, (ulong f, ulong g, int node) b) => a.f < b.f || (a.f == b.f && a.g > b.g);

    void Open(int node, ulong g, ulong f, int from)
    {
        _g[node] = g;
        _parent[node] = from;
        _seen[node] = _stamp;
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var entry = (f, g, node);
        int i = _heapCount++;
        // Parents slide down into the gap until the entry's place is found, so it is written just
        // once.
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (!Before(entry, _heap[up])) break;
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = entry;
    }

    (ulong f, ulong g, int node) Pop()
    {
        // Needs a non-empty heap; Search checks the count before each call.
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}
