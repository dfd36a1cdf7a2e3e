namespace Velmora.Core;

public partial class ResourceConsumer
{
    /// <summary>Time since the inputs last changed, against the working time frame.</summary>
    sealed class WorkingTimeout
    {
        readonly double _timeout = DefaultWorkingTimeFrame;
        double _time;

        public bool isElapsed => _time >= _timeout;

        public void Advance(float deltaTime) => _time += deltaTime;

        public void Restart() => _time = 0d;
    }
}
