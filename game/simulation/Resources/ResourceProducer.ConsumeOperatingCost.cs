namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Pays the operating cost for one cycle's output; retries every update until it is paid.</summary>
    sealed class ConsumeOperatingCost(ResourceProducer producer) : Stage(producer)
    {
        public override Stage Next(float deltaTime)
        {
            var p = producer;
            long units = (long)(double)p._producerParams.outputRate;
            return p.HandleOperatingCost(units) ? p._produceOutput.Begin(fedDirect: false) : this;
        }
    }
}
