using Kestrune.Common.Economy;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>Walking home, with a load or empty; at home the load goes into the home sink and the trip's cost falls due.</summary>
    public class GoBack : State
    {
        public GoBack(ResourceTransporter transporter, TileData from, currency? load)
            : base(transporter, from, transporter.ownedTile, load)
        {
        }

        internal GoBack Restart(TileData from, currency? load)
        {
            Restart(from, transporter.ownedTile, load);
            return this;
        }

        bool hasLoad => amount is { } load && load != 0;

        protected internal override void OnEnter()
        {
            if (hasLoad) transporter.RaiseResourcePickup(amount!.Value, true);
        }

        public override State Next()
        {
            var owner = transporter;
            if (hasLoad)
            {
                owner.assignedSink?.Sink(amount!.Value);
                owner.RaiseResourceDrop();
            }
            return owner.LookingUp(owner._params.operatingCost);
        }
    }
}
