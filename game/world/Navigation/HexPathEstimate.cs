using Platform.Pathfinding;

namespace Velmora.World;

/// <summary>
/// A lower bound of the cost of walking between two graph points. Walks run along the tiles' edges, and every edge
/// lies in one of three directions 120° apart, so a walk is at least as long as the hexagonal norm of its
/// displacement; each link covers at most half an edge (577 units, a little more after rounding) and costs at least
/// 1000. A link from a tile's centre covers two half-edges at once, and only a walk's first and last link can be one,
/// so two links come off the count. Much tighter than the straight distance, which would let the search wander.
/// </summary>
public static class HexPathEstimate
{
    // Half an edge (577.35) widened for rounding to integer points, so no link is ever longer.
    const double LongestLink = 578.0;
    const double MinimumLinkCost = 1000.0;
    const double Cos30 = 0.8660254037844386;
    const double Sin60 = 0.8660254037844386;

    public static uint Estimate(Int3 from, Int3 to)
    {
        double dx = to.x - from.x;
        double dz = to.z - from.z;
        // The edges run at 90°, 210° and 330°; the norm's facets face 0°, 60° and 120°.
        double facet = Math.Max(Math.Abs(dx), Math.Max(Math.Abs(0.5 * dx + Sin60 * dz), Math.Abs(-0.5 * dx + Sin60 * dz)));
        double links = facet / Cos30 / LongestLink - 2.0;
        return links <= 0.0 ? 0u : (uint)(links * MinimumLinkCost);
    }
}
