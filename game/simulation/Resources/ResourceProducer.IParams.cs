using Kestrune.Common.Economy;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>A consumer's needs plus what one cycle yields and how much output the building keeps.</summary>
    public new interface IParams : ResourceConsumer.IParams
    {
        /// <summary>The amount one cycle adds; its type is the produced resource.</summary>
        currency outputRate { get; }

        /// <summary>
        /// The produced resource: the type of <see cref="outputRate"/>. Asked far more often than the rate (every
        /// lookup of a carrier at home asks it several times), so a config answers it without working out the rate.
        /// </summary>
        CurrencyType? outputType => outputRate.type;

        /// <summary>The output storage's capacity in whole units.</summary>
        long storageCapacity { get; }

        /// <summary>
        /// True when <see cref="storageCapacity"/> and the power change only along with Platform.Core.ValueVersion
        /// (neither has a modifier, whose value may move without any write), so a producer works them out once per
        /// version instead of on every slice; false by default.
        /// </summary>
        bool sliceValuesFollowVersion => false;

        /// <summary>Asks for the memory behind the capacity and the cycle's power (see Platform.Core.CacheHint); changes nothing.</summary>
        void PrefetchSliceReads() { }
    }
}
