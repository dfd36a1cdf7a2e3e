namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Checks when the producer goes idle: an energy input short of its amount stops it.</summary>
    sealed class StrictEnergyPolicy : DepletedEnergyPolicy
    {
        public override void OnIdle(ResourceProducer producer) =>
            Evaluate(producer, static (p, amount) => p.IsInputInsufficient(amount));
    }
}
