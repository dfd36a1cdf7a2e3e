using Platform.Core;
using Platform.Routines;

namespace Kestrune.Common;

public partial class ComponentInvoker
{
    /// <summary>Waits this many seconds of real time from its creation, whatever any time scale says.</summary>
    public sealed class WaitForSecondsUnscaled : IRoutineWait
    {
        public WaitForSecondsUnscaled(float waitTime)
        {
            startTime = Time.realtimeSinceStartup;
            this.waitTime = waitTime;
        }

        public float startTime { get; }

        public float waitTime { get; }

        public bool keepWaiting => Time.realtimeSinceStartup < startTime + waitTime;
    }
}
