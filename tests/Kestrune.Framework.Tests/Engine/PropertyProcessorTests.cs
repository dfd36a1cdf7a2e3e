/*
 * Checks how a PropertyProcessor turns a rate and a time into an amount, and how it moves amounts
 * through the property it carries. GetProcessAmountInTime only computes, while Process changes the
 * fill. The processor is an engine object, so the engine base class is needed and construction
 * itself has an effect on the engine.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class PropertyProcessorTests : EngineTestBase
{
    sealed class FixedRateProcessor(IncrementalProperty property, double rate) : PropertyProcessor(property)
    {
        public override double power => rate;
    }

    [Theory]
    [InlineData(2.0, 0.5f, DataDirection.Push, 1.0)]      // rate × time
    [InlineData(2.0, 5f, DataDirection.Push, 6.0)]        // no more than the room left
    [InlineData(2.0, 5f, DataDirection.Pull, 4.0)]        // no more than what is there
    [InlineData(InfinitePowerAttribute.InfinitePower, 0.01f, DataDirection.Pull, 4.0)]
    [InlineData(-2.0, 0.5f, DataDirection.Push, 0.0)]     // a negative rate moves nothing
    public void AmountInTimeIsTheRateLimitedByTheProperty(double rate, float seconds, DataDirection direction, double expected)
    {
        // With 4 of 10 filled, a push has room for 6 and a pull can take 4, so 2.0 × 5 s = 10 is
        // cut to one or the other.
        var processor = new FixedRateProcessor(new IncrementalProperty(4.0, 10), rate);

        Assert.Equal((quark)expected, processor.GetProcessAmountInTime(seconds, direction));
    }

    [Fact]
    public void ProcessPushesAndPullsThroughTheProperty()
    {
        var property = new IncrementalProperty(4.0, 10);
        var processor = new FixedRateProcessor(property, 1.0);

        // Process is limited by the property alone: the rate of 1.0 does not hold back the 6 units
        // moved here.
        Assert.Equal((quark)6.0, processor.Process(7.0, DataDirection.Push));
        Assert.Equal((quark)10.0, property.fill);
        Assert.Equal((quark)10.0, processor.Process(12.0, DataDirection.Pull));
        Assert.True(property.isDepleted);
        Assert.Same(property, processor.GetCarryProperty());
        Assert.Same(processor, processor.GetPropertyProcessor());
        Assert.Equal("FixedRateProcessor carrying Property 0/10, progress: 0", processor.ToString());
    }

    [Fact]
    public void ANullPropertyIsRefusedBeforeTheEngineSeesTheProcessor()
    {
        Assert.Throws<ArgumentNullException>(() => new FixedRateProcessor(null!, 1.0));
        // Settling would register a processor that had announced itself before its constructor
        // threw, and the count would then be 1.
        Settle();
        Assert.Equal(0, engine.instanceCount);
    }
}
