using Platform.Core;

namespace Kestrune.Common;

public partial class PerformanceOptimizer
{
    /// <summary>A frame-rate measurement an automatic run polls once a frame.</summary>
    public interface Measurement
    {
        bool hasResult { get; }

        float averageFps { get; }

        void Update();

        void Reset();
    }

    /// <summary>The frame rate over 15 frames of the game's scaled frame time.</summary>
    public sealed class DeltaTimeMeasurement : Measurement
    {
        public const int FRAMES = 15;

        int _frames;
        float _total;

        public bool hasResult => _frames > FRAMES - 1;

        public float averageFps => _total > 0f ? _frames / _total : 0f;

        public void Update()
        {
            _frames++;
            _total += Time.deltaTime;
        }

        public void Reset()
        {
            _frames = 0;
            _total = 0f;
        }
    }
}
