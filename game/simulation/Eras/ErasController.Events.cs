using Platform.Events;

namespace Velmora.Core;

public partial class ErasController
{
    /// <summary>The scene events of era progress, each with the era concerned.</summary>
    [Serializable]
    public class Events
    {
        /// <summary>A wonder may be started in the era.</summary>
        public SceneEvent<EraDefinition> onWorldWonderAvailable = new();

        /// <summary>The next era may be entered.</summary>
        public SceneEvent<EraDefinition> onNewEraAvailable = new();

        /// <summary>Raised with the new current era once the previous one is over.</summary>
        public SceneEvent<EraDefinition> onAdvancedToTheNextEra = new();
    }
}
