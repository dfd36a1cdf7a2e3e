/*
 * Feeds a production cycle straight from the cost provider, holding the producer in this stage,
 * idle, until each input store covers one cycle.
 */
namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Tops every input up to one cycle's amount from the cost provider, then starts the cycle.</summary>
    sealed class ConsumeIngredientsDirect(ResourceProducer producer) : Stage(producer)
    {
        public override Stage Next(float deltaTime)
        {
            var p = producer;
            bool satisfied = true;
            for (int i = 0; i < p._consumptionInput.Length; i++)
            {
                var ingredient = p._params.GetIngredient(i);
                long stored = p._consumptionInput[i].currentValue;
                if (stored < ingredient)
                {
                    // Asks only for the shortfall: needing 10 with 4 stored requests 6; if 2
                    // arrive, they stay stored and the next update requests 4.
                    var given = p._costProvider.Provide(ingredient - stored);
                    p.Sink(given);
                }
                // Reads the store again because the provider may give less than asked.
                if (p._consumptionInput[i].currentValue < ingredient) satisfied = false;
            }
            if (satisfied) return p._produceOutput.Begin(fedDirect: true);
            p.SetIsWorking(false);
            return this;
        }
    }
}
