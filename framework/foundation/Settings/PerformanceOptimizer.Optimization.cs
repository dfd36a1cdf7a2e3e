namespace Kestrune.Common;

public partial class PerformanceOptimizer
{
    /// <summary>One rendering economy: switched on by <see cref="Optimize"/>, back off by <see cref="Reset"/>.</summary>
    public abstract class Optimization
    {
        protected Optimization(Quality quality) => this.quality = quality;

        /// <summary>The level the economy belongs to (Medium or Low).</summary>
        public Quality quality { get; }

        public abstract void Optimize();

        public abstract void Reset();
    }
}
