using Platform.Events;

namespace Velmora.Core;

public partial class ErasController
{
    /// <summary>The scene events of era progress.</summary>
    [Serializable]
    public class EraEvents
    {
        /// <summary>Raised with the new current era once the previous one is over.</summary>
        public SceneEvent<EraDefinition> onAdvancedToTheNextEra = new();
    }
}
