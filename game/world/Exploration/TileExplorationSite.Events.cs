using Platform.Events;

namespace Velmora.World;

public partial class TileExplorationSite
{
    /// <summary>The site's steps, for its look and sounds.</summary>
    [Serializable]
    public class Events
    {
        public SceneEvent onClearingStarted = new();

        /// <summary>Raised every frame with the clearing's progress, 0 to 1.</summary>
        public SceneEvent<float> onClearingProgress = new();

        public SceneEvent onClearingDone = new();

        public SceneEvent onTileClaim = new();
    }

    /// <summary>A site's steps, saved as their numbers.</summary>
    public enum ExplorationState
    {
        None = 0,
        Initial = 1,
        Exploring = 2,
        Ready = 3,
        Claimed = 4,
    }
}
