namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Checks on each supply, unless the producer is working: an empty energy input stops it.</summary>
    sealed class ModestEnergyPolicy : DepletedEnergyPolicy
    {
        public override void OnSupply(ResourceProducer producer)
        {
            if (producer.isWorking) return;
            Evaluate(producer, static (p, amount) => p.IsInputEmpty(amount));
        }
    }
}
