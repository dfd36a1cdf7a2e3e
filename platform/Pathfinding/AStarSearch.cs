using System.Runtime.InteropServices;

namespace Platform.Pathfinding;

/// <summary>
/// A* over a graph snapshot for the least total link cost, walkable nodes only. Ties in f go to the larger g (the
/// entry nearer the goal). Scratch arrays live per thread and are reused, and the route goes into a list the caller
/// owns, so a warm search allocates nothing.
/// </summary>
internal static class AStarSearch
{
    [ThreadStatic] static Scratch? t_scratch;

    /// <summary>Fills <paramref name="route"/> with the nodes from start to goal; false (and the list left empty) when no route exists.</summary>
    public static bool Run(GraphTopology graph, int start, int goal, Func<Int3, Int3, uint>? heuristic, List<PointNode> route)
    {
        var s = t_scratch ??= new Scratch();
        s.Begin(graph.nodeCount);
        var positions = graph.positions;
        var walkable = graph.walkable;
        var linkStart = graph.linkStart;
        var linkTarget = graph.linkTarget;
        var linkCost = graph.linkCost;
        var goalPosition = positions[goal];
        double scale = graph.minCostPerUnit;
        int stamp = s.stamp;
        route.Clear();

        s.Open(start, 0, Estimate(positions[start], goalPosition, heuristic, scale), -1);
        while (s.heapCount > 0)
        {
            var top = s.Pop();
            int node = top.node;
            // A stale entry: the node was reached more cheaply after this was pushed.
            if (top.g != s.g[node]) continue;
            if (node == goal)
            {
                int count = 0;
                for (int at = goal; at != -1; at = s.parent[at]) count++;
                CollectionsMarshal.SetCount(route, count);
                var span = CollectionsMarshal.AsSpan(route);
                for (int at = goal; at != -1; at = s.parent[at]) span[--count] = graph.nodes[at];
                return true;
            }

            for (int k = linkStart[node]; k < linkStart[node + 1]; k++)
            {
                int next = linkTarget[k];
                if (!walkable[next]) continue;
                ulong g = top.g + linkCost[k];
                if (s.seen[next] == stamp && g >= s.g[next]) continue;
                s.Open(next, g, g + Estimate(positions[next], goalPosition, heuristic, scale), node);
            }
        }
        return false;
    }

    static ulong Estimate(Int3 from, Int3 to, Func<Int3, Int3, uint>? heuristic, double scale) =>
        heuristic is not null ? heuristic(from, to) : (ulong)(GraphTopology.Distance(from, to) * scale);

    struct Entry
    {
        public ulong f;
        public ulong g;
        public int node;

        /// <summary>Smaller f first; on equal f the larger g.</summary>
        public readonly bool Before(in Entry other) => f < other.f || (f == other.f && g > other.g);
    }

    sealed class Scratch
    {
        public ulong[] g = [];
        public int[] parent = [];
        public int[] seen = [];
        Entry[] _heap = new Entry[64];
        public int heapCount;
        public int stamp;

        public void Begin(int nodeCount)
        {
            if (g.Length < nodeCount)
            {
                int size = Math.Max(nodeCount, g.Length * 2);
                g = new ulong[size];
                parent = new int[size];
                seen = new int[size];
                stamp = 0;
            }
            if (stamp == int.MaxValue)
            {
                Array.Clear(seen);
                stamp = 0;
            }
            stamp++;
            heapCount = 0;
        }

        public void Open(int node, ulong cost, ulong f, int from)
        {
            g[node] = cost;
            parent[node] = from;
            seen[node] = stamp;
            // Lazy decrease-key: the stale entry is skipped when popped.
            if (heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
            var entry = new Entry { f = f, g = cost, node = node };
            int i = heapCount++;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (!entry.Before(_heap[up])) break;
                _heap[i] = _heap[up];
                i = up;
            }
            _heap[i] = entry;
        }

        public Entry Pop()
        {
            var top = _heap[0];
            var last = _heap[--heapCount];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= heapCount) break;
                if (child + 1 < heapCount && _heap[child + 1].Before(_heap[child])) child++;
                if (!_heap[child].Before(last)) break;
                _heap[i] = _heap[child];
                i = child;
            }
            if (heapCount > 0) _heap[i] = last;
            return top;
        }
    }
}
