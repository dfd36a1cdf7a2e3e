using Platform.Events;
using Platform.Serialization;

namespace Velmora.Core;

public partial class HouseBuilding
{
    /// <summary>What a tap on the house did: collected the tax, or found none to collect.</summary>
    [Serializable]
    public sealed class ClickEvents
    {
        [Serialized] SceneEvent _onTaxCollection = new();
        [Serialized] SceneEvent _onHouseInteraction = new();

        /// <summary>Raised the frame after a collection.</summary>
        public SceneEvent onTaxCollection => _onTaxCollection ??= new();
        /// <summary>A tap while no tax was collectable; the house screen listens.</summary>
        public SceneEvent onHouseInteraction => _onHouseInteraction ??= new();
    }
}
