namespace Platform.Pathfinding;

/// <summary>
/// An immutable snapshot of a point graph for searching: links in flat arrays (by source node), walkability, the
/// connected areas and the least cost per unit of length that the default heuristic scales by.
/// </summary>
internal sealed class GraphTopology
{
    GraphTopology(PointNode[] nodes, Int3[] positions, int[] linkStart, int[] linkTarget, uint[] linkCost, double minCostPerUnit)
    {
        this.nodes = nodes;
        this.positions = positions;
        this.linkStart = linkStart;
        this.linkTarget = linkTarget;
        this.linkCost = linkCost;
        this.minCostPerUnit = minCostPerUnit;
        walkable = new bool[nodes.Length];
        area = new int[nodes.Length];
    }

    public readonly PointNode[] nodes;
    public readonly Int3[] positions;

    /// <summary>Links of node i are linkStart[i] .. linkStart[i + 1] - 1.</summary>
    public readonly int[] linkStart;
    public readonly int[] linkTarget;
    public readonly uint[] linkCost;

    /// <summary>Cost per Int3 unit of the cheapest link for its length; a straight line times this never overestimates.</summary>
    public readonly double minCostPerUnit;

    public readonly bool[] walkable;

    /// <summary>Connected area per node: 0 for unwalkable, from 1 in order of each area's first node.</summary>
    public readonly int[] area;

    public int nodeCount => nodes.Length;

    /// <param name="links">A snapshot whose links are still current (only walkability changed), or null to rebuild them.</param>
    public static GraphTopology Build(List<PointNode> nodes, GraphTopology? links)
    {
        var topology = links is not null && links.nodeCount == nodes.Count
            ? new GraphTopology(links.nodes, links.positions, links.linkStart, links.linkTarget, links.linkCost, links.minCostPerUnit)
            : BuildLinks(nodes);
        topology.ComputeAreas();
        return topology;
    }

    static GraphTopology BuildLinks(List<PointNode> nodes)
    {
        var array = nodes.ToArray();
        var positions = new Int3[array.Length];
        var start = new int[array.Length + 1];
        int total = 0;
        for (int i = 0; i < array.Length; i++)
        {
            positions[i] = array[i].position;
            start[i] = total;
            total += array[i].connectionList.Count;
        }
        start[array.Length] = total;

        var target = new int[total];
        var cost = new uint[total];
        double minCostPerUnit = double.PositiveInfinity;
        int k = 0;
        foreach (var node in array)
        {
            foreach (var link in node.connectionList)
            {
                target[k] = link.node.index;
                cost[k] = link.cost;
                k++;
                double length = Distance(node.position, link.node.position);
                if (length > 0) minCostPerUnit = Math.Min(minCostPerUnit, link.cost / length);
            }
        }
        // No link with a length: nothing to scale, and zero never overestimates.
        if (double.IsPositiveInfinity(minCostPerUnit)) minCostPerUnit = 0;
        return new GraphTopology(array, positions, start, target, cost, minCostPerUnit);
    }

    public static double Distance(Int3 a, Int3 b)
    {
        double dx = (double)a.x - b.x, dy = (double)a.y - b.y, dz = (double)a.z - b.z;
        return Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Union-find over the links whose both ends are walkable; a one-way link joins its ends too.</summary>
    void ComputeAreas()
    {
        int n = nodes.Length;
        var parent = new int[n];
        for (int i = 0; i < n; i++)
        {
            walkable[i] = nodes[i].walkable;
            parent[i] = i;
        }

        for (int i = 0; i < n; i++)
        {
            if (!walkable[i]) continue;
            for (int k = linkStart[i]; k < linkStart[i + 1]; k++)
            {
                int j = linkTarget[k];
                if (!walkable[j]) continue;
                int a = Find(parent, i), b = Find(parent, j);
                if (a == b) continue;
                // The smaller index as root keeps the numbering below in order of first nodes.
                if (a < b) parent[b] = a;
                else parent[a] = b;
            }
        }

        int next = 0;
        for (int i = 0; i < n; i++)
        {
            if (!walkable[i])
            {
                area[i] = 0;
            }
            else
            {
                int root = Find(parent, i);
                area[i] = root == i ? ++next : area[root];
            }
            nodes[i].area = area[i];
        }
    }

    static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }
}
