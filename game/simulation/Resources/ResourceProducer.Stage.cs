using Platform.Core;

namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>One step of a production cycle; <see cref="Next"/> runs once per engine update.</summary>
    abstract class Stage(ResourceProducer producer)
    {
        protected readonly ResourceProducer producer = producer;

        /// <summary>How many bytes from its start the stage's step reads (see Platform.Core.CacheHint); asked once.</summary>
        public virtual int hintedBytes => CacheHint.BytesThrough(this, in producer);

        /// <summary>Works for one update and returns the stage of the next update (itself to stay).</summary>
        public abstract Stage Next(float deltaTime);
    }
}
