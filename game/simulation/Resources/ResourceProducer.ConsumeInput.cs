namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Takes one cycle's ingredients from the delivered input; waits, idle, while any is short.</summary>
    sealed class ConsumeInput(ResourceProducer producer) : Stage(producer)
    {
        public override Stage Next(float deltaTime)
        {
            var p = producer;
            if (!p.HasOneCycleOfInput())
            {
                p.SetIsWorking(false);
                return this;
            }
            p.TakeOneCycleOfInput();
            p.RecalculateDemand();
            return p.useOperatingCost ? p._consumeOperatingCost : p._produceOutput.Begin(fedDirect: false);
        }
    }
}
