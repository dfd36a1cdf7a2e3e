using Kestrune.Common.Economy;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>A lookup that found nothing to do (or could not pay); it tries again every slice and announces itself once.</summary>
    public class Idle : Lookup
    {
        public Idle(ResourceTransporter transporter, currency? pendingCost) : base(transporter, pendingCost)
        {
        }

        internal new Idle Restart(currency? pendingCost)
        {
            base.Restart(pendingCost);
            return this;
        }

        public override State GetIdleState() => this;

        protected internal override void OnEnter() => transporter.RaiseIdle();
    }
}
