using Platform.Core;
using Platform.Routines;

namespace Kestrune.Common;

public sealed partial class Timer
{
    /// <summary>Waits until the wall clock reaches <see cref="waitUntil"/>, a UTC instant.</summary>
    public sealed class WaitForRealTime : IRoutineWait
    {
        /// <param name="waitUntil">A UTC instant, or a local time of the clock's zone.</param>
        public WaitForRealTime(DateTime waitUntil) => this.waitUntil = WallClock.ToUtc(waitUntil);

        public DateTime waitUntil { get; }

        public bool keepWaiting => WallClock.utcNow < waitUntil;
    }
}
