using Kestrune.Common.Economy;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>
    /// What stops a producer whose energy ingredient ran out. The policies keep no state, so one shared instance of
    /// each serves every producer.
    /// </summary>
    abstract class DepletedEnergyPolicy
    {
        static readonly DepletedEnergyPolicy s_modest = new ModestEnergyPolicy();
        static readonly DepletedEnergyPolicy s_moderate = new ModerateEnergyPolicy();
        static readonly DepletedEnergyPolicy s_strict = new StrictEnergyPolicy();

        /// <summary>The policy object of <paramref name="policy"/>; none for Off.</summary>
        public static DepletedEnergyPolicy? For(EnergyPolicy policy) => policy switch
        {
            EnergyPolicy.Modest => s_modest,
            EnergyPolicy.Moderate => s_moderate,
            EnergyPolicy.Strict => s_strict,
            _ => null,
        };

        public virtual void OnIdle(ResourceProducer producer) { }

        public virtual void OnSupply(ResourceProducer producer) { }

        /// <summary>
        /// While producing, stops the producer at the first energy amount that meets <paramref name="condition"/>:
        /// the demand entry with input transport, the ingredient without.
        /// </summary>
        protected static void Evaluate(ResourceProducer producer, Func<ResourceProducer, currency, bool> condition)
        {
            for (int i = 0; i < producer._demand.Length; i++)
            {
                if (producer._productionState != ProductionState.Producing) return;
                var amount = producer._isUsingInputTransport ? producer._demand[i] : producer._params.GetIngredient(i);
                if (IsEnergyResource(amount.type) && condition(producer, amount)) producer.SetState(ProductionState.Stopped);
            }
        }

        static bool IsEnergyResource(CurrencyType? type) => type is ResourceConfig { isEnergyResource: true };
    }
}
