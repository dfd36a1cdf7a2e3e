/*
 * Kept in the connection lists of HexNode, where a two-way link is two of these objects, each with
 * its own walkable flag.
 */
using System.Numerics;

namespace Velmora.World;

/// <summary>One directed link between two perimeter nodes.</summary>
public class HexNodeConnection
{
    readonly HexNode _from;
    readonly HexNode _to;
    bool _walkable;

    public HexNodeConnection(HexNode from, HexNode to, bool walkable)
    {
        _from = from;
        _to = to;
        _walkable = walkable;
    }

    public HexNode from => _from;
    public HexNode to => _to;

    public bool walkable
    {
        get => _walkable;
        set => _walkable = value;
    }

    public float distance => Vector3.Distance(_from.position, _to.position);

    public Vector3 direction
    {
        get
        {
            var delta = _to.position - _from.position;
            float length = delta.Length();
            // Dividing by a zero length would give NaN, so ends at most 1e-5 apart yield the zero
            // vector, not a unit one.
            return length > 1e-5f ? delta / length : Vector3.Zero;
        }
    }
}
