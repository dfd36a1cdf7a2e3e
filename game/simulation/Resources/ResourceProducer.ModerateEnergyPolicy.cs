namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Checks when the producer goes idle: an empty energy input stops it.</summary>
    sealed class ModerateEnergyPolicy : DepletedEnergyPolicy
    {
        public override void OnIdle(ResourceProducer producer) =>
            Evaluate(producer, static (p, amount) => p.IsInputEmpty(amount));
    }
}
