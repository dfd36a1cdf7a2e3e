using Platform.Core;
using Platform.Routines;

namespace Kestrune.Common;

public sealed partial class Timer
{
    /// <summary>Waits until the local wall clock reaches <see cref="waitUntil"/>.</summary>
    public sealed class WaitForRealTime(DateTime waitUntil) : IRoutineWait
    {
        public DateTime waitUntil { get; } = waitUntil;

        public bool keepWaiting => WallClock.now < waitUntil;
    }
}
