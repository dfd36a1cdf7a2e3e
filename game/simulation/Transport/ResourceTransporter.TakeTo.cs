using Kestrune.Common.Economy;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>Carrying a load from home to the chosen sink; on arrival drops it and takes return cargo when the sink also provides.</summary>
    public class TakeTo : State
    {
        public TakeTo(ResourceTransporter transporter, TileData sinkTile, currency load)
            : base(transporter, transporter.ownedTile, sinkTile, load)
        {
        }

        internal TakeTo Restart(TileData sinkTile, currency load)
        {
            Restart(transporter.ownedTile, sinkTile, load);
            return this;
        }

        public currency load => amount ?? default;

        protected internal override void OnEnter() => transporter.RaiseResourcePickup(load, false);

        public override State Next()
        {
            var owner = transporter;
            var to = target!;
            var absolute = GetAbsoluteValue(load);
            // A sink gone during the walk loses the load.
            if (to.tileObject is IResourceSink sink && absolute != 0) sink.Sink(absolute);
            owner.RaiseResourceDrop();

            if (to.tileObject is IResourceProvider provider && owner.assignedSink is { } homeSink)
            {
                foreach (var entry in homeSink.GetDemand())
                {
                    if (entry == 0 || entry.type is not { } type || !(provider.GetAmount(type) > 0)) continue;
                    var cargo = provider.Provide(owner.GetAmountToCarry(entry, homeSink));
                    return owner.GoingBack(to, cargo);
                }
            }
            return owner.GoingBack(to, null);
        }
    }
}
