using Kestrune.IncrementalEngine;
using Platform.Core;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>Runs one cycle's timer, then adds the output and goes back to taking ingredients.</summary>
    sealed class ProduceOutput(ResourceProducer producer) : Stage(producer), IProgressAttribute
    {
        // Not readonly: the cycle is a struct updated in place.
        Cycle _cycle = new(producer._producerParams);
        bool _fedDirect;

        public float progress => _cycle.progress;

        public override int hintedBytes =>
            Math.Max(base.hintedBytes, Math.Max(CacheHint.BytesThrough(this, in _cycle), CacheHint.BytesThrough(this, in _fedDirect)));

        /// <summary>A fresh cycle; <paramref name="fedDirect"/> tells that the cost provider paid its ingredients.</summary>
        public ProduceOutput Begin(bool fedDirect)
        {
            _cycle.Reset();
            _fedDirect = fedDirect;
            producer.SetIsWorking(true);
            return this;
        }

        public override Stage Next(float deltaTime)
        {
            var p = producer;
            if (!_cycle.Update(deltaTime, p.slicePower)) return this;
            // A worker-fed producer's first cycle after a start or a load is topped up from the cost provider and
            // keeps what it was given: it is used up here, or the next cycle would run on the same ingredients.
            if (_fedDirect && p._isUsingInputTransport) p.TakeOneCycleOfInput();
            p.DoProduction((quark)(double)p._producerParams.outputRate);
            return p._isUsingInputTransport ? p._consumeInput : p._consumeIngredientsDirect;
        }
    }
}
