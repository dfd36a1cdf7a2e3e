using Platform.Events;

namespace Velmora.Core;

public partial class GameSimulator
{
    /// <summary>The simulator's scene events: the recording begins, a result with a balance, the run ends.</summary>
    [Serializable]
    public sealed class Events
    {
        public SceneEvent OnSimulationStart = new();
        public SceneEvent OnSimulationEnd = new();
        public SceneEvent<SimulationResult> OnSimulationResult = new();
    }
}
