using Kestrune.Common.Economy;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>Taking a load at a provider's tile (from its centre to its pickup point), then walking home with it.</summary>
    public class TakeFrom : State
    {
        public TakeFrom(ResourceTransporter transporter, TileData tile, currency asked)
            : base(transporter, tile, tile, asked)
        {
        }

        internal TakeFrom Restart(TileData tile, currency asked)
        {
            Restart(tile, tile, asked);
            return this;
        }

        public currency asked => amount ?? default;

        public override State Next()
        {
            var at = target!;
            // A provider gone meanwhile has nothing more to give: home empty.
            if (at.tileObject is not IResourceProvider provider) return transporter.GoingBack(at, null);
            var given = provider.Provide(asked);
            return given > 0 ? transporter.GoingBack(at, given) : this;
        }
    }
}
