namespace Platform.Pathfinding;

/// <summary>
/// Grid buckets over the nodes' x and z, for the nearest walkable node. The buckets hold every node present at the
/// rebuild; whether a node qualifies (walkable, with a walkable neighbour) is read at query time, so walkability
/// changes need no rebuild. Nodes added after the rebuild are checked one by one until the next rebuild.
/// </summary>
internal sealed class NodeLookup
{
    public static readonly NodeLookup empty = new(0, 0, 0, 1, 1, 1, [0], []);

    readonly int _count;
    readonly long _minX, _minZ;
    readonly long _cellSize;
    readonly int _width, _height;

    /// <summary>Nodes of cell (cx, cz) are _cellNodes[_cellStart[c]] .. [_cellStart[c + 1] - 1], c = cz * width + cx, in index order.</summary>
    readonly int[] _cellStart;
    readonly int[] _cellNodes;

    NodeLookup(int count, long minX, long minZ, long cellSize, int width, int height, int[] cellStart, int[] cellNodes)
    {
        _count = count;
        _minX = minX;
        _minZ = minZ;
        _cellSize = cellSize;
        _width = width;
        _height = height;
        _cellStart = cellStart;
        _cellNodes = cellNodes;
    }

    public static NodeLookup Build(List<PointNode> nodes)
    {
        int count = nodes.Count;
        if (count == 0) return empty;

        long minX = long.MaxValue, minZ = long.MaxValue, maxX = long.MinValue, maxZ = long.MinValue;
        foreach (var node in nodes)
        {
            minX = Math.Min(minX, node.position.x);
            maxX = Math.Max(maxX, node.position.x);
            minZ = Math.Min(minZ, node.position.z);
            maxZ = Math.Max(maxZ, node.position.z);
        }

        // About two nodes per cell on an even spread.
        double spanX = maxX - minX + 1, spanZ = maxZ - minZ + 1;
        long cellSize = Math.Max(1, (long)Math.Ceiling(Math.Sqrt(spanX * spanZ * 2 / count)));
        int width = (int)Math.Min(int.MaxValue / 4, (maxX - minX) / cellSize + 1);
        int height = (int)Math.Min(int.MaxValue / 4, (maxZ - minZ) / cellSize + 1);
        while ((long)width * height > 4L * count + 16)
        {
            cellSize *= 2;
            width = (int)((maxX - minX) / cellSize + 1);
            height = (int)((maxZ - minZ) / cellSize + 1);
        }

        var cellOf = new int[count];
        var cellStart = new int[width * height + 1];
        for (int i = 0; i < count; i++)
        {
            var p = nodes[i].position;
            int c = (int)((p.z - minZ) / cellSize) * width + (int)((p.x - minX) / cellSize);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < width * height; c++) cellStart[c + 1] += cellStart[c];
        var fill = (int[])cellStart.Clone();
        var cellNodes = new int[count];
        for (int i = 0; i < count; i++) cellNodes[fill[cellOf[i]]++] = i;
        return new NodeLookup(count, minX, minZ, cellSize, width, height, cellStart, cellNodes);
    }

    public PointNode? FindNearest(List<PointNode> nodes, Int3 query)
    {
        PointNode? best = null;
        Int128 bestDistance = Int128.MaxValue;

        // Nodes newer than the buckets: few, so a plain scan.
        int total = nodes.Count;
        for (int i = _count; i < total; i++)
            Consider(nodes[i], query, ref best, ref bestDistance);

        if (_count == 0) return best;

        long qx = query.x - _minX, qz = query.z - _minZ;
        long cx = FloorDiv(qx, _cellSize), cz = FloorDiv(qz, _cellSize);
        long maxRing = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(_width - 1 - cx)), Math.Max(Math.Abs(cz), Math.Abs(_height - 1 - cz)));
        for (long ring = 0; ring <= maxRing; ring++)
        {
            // Every point of ring r lies at least (r - 1) cells away across x or z.
            if (best is not null && ring > 0)
            {
                var reach = (Int128)((ring - 1) * _cellSize);
                if (reach * reach > bestDistance) break;
            }
            for (long z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _height) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                // Inner rows of the ring hold only its two side cells.
                long step = edgeRow ? 1 : 2 * ring;
                for (long x = cx - ring; x <= cx + ring; x += step)
                    if (x >= 0 && x < _width) ScanCell((int)(z * _width + x), nodes, query, ref best, ref bestDistance);
            }
        }
        return best;
    }

    void ScanCell(int cell, List<PointNode> nodes, Int3 query, ref PointNode? best, ref Int128 bestDistance)
    {
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
            Consider(nodes[_cellNodes[k]], query, ref best, ref bestDistance);
    }

    static void Consider(PointNode node, Int3 query, ref PointNode? best, ref Int128 bestDistance)
    {
        if (!node.walkable) return;
        Int128 dx = (long)node.position.x - query.x, dy = (long)node.position.y - query.y, dz = (long)node.position.z - query.z;
        Int128 distance = dx * dx + dy * dy + dz * dz;
        if (distance > bestDistance) return;
        if (distance == bestDistance && best is not null && best.index < node.index) return;
        if (!HasWalkableNeighbour(node)) return;
        best = node;
        bestDistance = distance;
    }

    static bool HasWalkableNeighbour(PointNode node)
    {
        foreach (var link in node.connectionList)
            if (link.node.walkable) return true;
        return false;
    }

    static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
