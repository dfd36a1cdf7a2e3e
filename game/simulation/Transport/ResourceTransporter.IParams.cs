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

        /// <summary>
        /// True when the speed changes only along with Platform.Core.ValueVersion (it has no modifier, whose value may
        /// move without any write), so a walk works it out once per version instead of on every slice; false by default.
        /// </summary>
        bool speedFollowsVersion => false;

        /// <summary>Asks for the memory behind the speed (see Platform.Core.CacheHint); changes nothing.</summary>
        void PrefetchSpeed() { }
    }
}
