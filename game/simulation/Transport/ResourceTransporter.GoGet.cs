/*
 * Runs the outbound leg of a fetch: Lookup restarts the kept instance, the base class walks it
 * from home, and Next turns what the provider gives into GoBack's load.
 */
using Kestrune.Common.Economy;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>Walking to a provider for a demanded type; waits there, asking every slice, until it gives something.</summary>
    public class GoGet : State
    {
        public GoGet(ResourceTransporter transporter, TileData providerTile, currency asked)
            : base(transporter, transporter.ownedTile, providerTile, asked)
        {
        }

        internal GoGet Restart(TileData providerTile, currency asked)
        {
            Restart(transporter.ownedTile, providerTile, asked);
            return this;
        }

        public currency asked => amount ?? default;

        public override State Next()
        {
            var at = target!;
            // The tile's object is read only on arrival; with a null load GoBack raises no pickup
            // and sinks nothing.
            if (at.tileObject is not IResourceProvider provider) return transporter.GoingBack(at, null);
            var given = provider.Provide(asked);
            if (given > 0) return transporter.GoingBack(at, given);
            // Repeats on every empty-handed slice, but raises onEnergyDepleted only for an energy
            // resource.
            transporter.OnResourceDepleted(asked);
            // The walk stays Arrived and Enter is skipped, so the next slice calls Next again
            // without a new walk.
            return this;
        }
    }
}
