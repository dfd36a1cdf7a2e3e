using Kestrune.UI;
using Platform.Pathfinding;
using Platform.Scenes;

namespace Velmora.World;

public partial class RoadsRenderer
{
    /// <summary>The road at one graph node: made on first use and kept for the renderer's life.</summary>
    public sealed class RoadInfo
    {
        readonly List<Int3> _connectedNodes = new(3);

        /// <summary>The piece shown now, or null.</summary>
        public SceneObject? sceneObject;

        /// <summary>The piece must be drawn again at the next update.</summary>
        public bool dirty;

        /// <summary>Use the cliff pieces; set once, never cleared.</summary>
        public bool isCliff;

        /// <summary>The rise of the shown piece.</summary>
        public TransformInterpolator? interpolator;

        /// <summary>
        /// The nodes this node has road to, in the order they were first linked: the first and the last set the
        /// piece's turn, so the order must not change.
        /// </summary>
        public IReadOnlyList<Int3> connectedNodes => _connectedNodes;

        /// <summary>Adds <paramref name="point"/> unless already connected; true when the set grew.</summary>
        public bool Connect(Int3 point)
        {
            if (_connectedNodes.Contains(point)) return false;
            _connectedNodes.Add(point);
            return true;
        }
    }
}
