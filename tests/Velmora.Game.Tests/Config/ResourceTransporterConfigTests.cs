/*
 * Pins a round trip at 4/√3, about 2.3094, each way, with no tolerance.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class ResourceTransporterConfigTests
{
    [Fact]
    public void ARoundTripOfOneHexStepAtSpeedOneTakesFourOverRootThreeTwice()
    {
        Assert.Equal(4.618802070617676, ResourceTransporterConfig.GetTransportTime(1, 1));
    }
}
