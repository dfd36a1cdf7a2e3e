using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>What a transporter carries and costs; its speed is read anew on every slice of a walk.</summary>
    public interface IParams : ISpeedAttribute
    {
        /// <summary>Units carried per trip.</summary>
        long capacity { get; }

        /// <summary>Paid once per round trip, before the next one.</summary>
        currency operatingCost { get; }

        /// <summary>How many bytes from its start a walking slice reads (see Platform.Core.CacheHint); read once.</summary>
        int hintedBytes => Platform.Core.CacheHint.ObjectBytes;

        /// <summary>Asks for the memory behind the speed (see Platform.Core.CacheHint); changes nothing.</summary>
        void PrefetchSpeed() { }
    }
}
