using Platform.Scenes;

namespace Velmora.Core;

public partial class BuildingConfig
{
    /// <summary>What a building looks like in one era: the whole tile, and the building model per tier.</summary>
    [Serializable]
    public struct EraTemplate
    {
        public Era era;

        /// <summary>The building model of each tier: index = tier number − 1; empty to keep an earlier era's.</summary>
        public SceneObject[]? buildingTemplate;

        /// <summary>The template of the whole tile view in this era; none to keep an earlier era's.</summary>
        public SceneObject? tileTemplate;
    }
}
