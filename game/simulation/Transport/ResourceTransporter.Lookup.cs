using Kestrune.Common.Economy;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>
    /// At home, deciding the next trip: pays the last trip's operating cost, then takes the output out, else fetches
    /// a demanded ingredient from the default target, else idles.
    /// </summary>
    public class Lookup : State
    {
        /// <param name="pendingCost">The operating cost still to pay; none when paid.</param>
        public Lookup(ResourceTransporter transporter, currency? pendingCost)
            : base(transporter, transporter.ownedTile, null, pendingCost)
        {
        }

        internal Lookup Restart(currency? pendingCost)
        {
            Restart(transporter.ownedTile, null, pendingCost);
            return this;
        }

        public override State Next()
        {
            var owner = transporter;
            owner.NoteHome(owner._ownedTile.tileObject);
            if (amount is { } cost)
            {
                if (!owner.ConsumeOperatingCost(cost)) return GetIdleState();
                amount = null;
            }

            if (owner.assignedProvider is { primaryType: { } type } provider)
            {
                var stock = provider.GetAmount(type);
                if (stock > 0)
                {
                    // Output no one wants keeps the worker at home, even when its building lacks ingredients.
                    if (owner.PickTargetSink(stock) is not { } sinkTile) return GetIdleState();
                    var load = provider.Provide(owner.GetAmountToCarry(stock, sinkTile.tileObject as IResourceSink));
                    return owner.TakingTo(sinkTile, load);
                }
            }

            if (owner.assignedSink is { } sink)
            {
                foreach (var entry in sink.GetDemand())
                {
                    if (!(entry > 0)) continue;
                    if (owner.PickProvider(entry) is { } providerTile)
                        return owner.GoingToGet(providerTile, owner.GetAmountToCarry(entry, sink));
                }
            }

            return GetIdleState();
        }

        /// <summary>The idle state, restarted with the pending cost.</summary>
        public virtual State GetIdleState() => transporter.Idling(amount);
    }
}
