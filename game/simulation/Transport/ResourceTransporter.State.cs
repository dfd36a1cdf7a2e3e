using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Task = Kestrune.IncrementalEngine.Task;
using Timer = Kestrune.IncrementalEngine.Timer;
using Platform.Core;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>
    /// One step of the cycle, with the walk from <see cref="current"/> to <see cref="target"/> (none: no walk). The
    /// walk's timer is made lazily: the path length is asked once per slice until it is known, so a new state never
    /// acts in the slice it was made in, and a state whose path length never arrives never acts.
    /// </summary>
    public abstract class State
    {
        readonly ResourceTransporter _transporter;
        // Questions asked so far for the walk's length.
        int _lengthPolls;
        ObjectMoveTask<TileData, TileData>? _timer;
        bool _warnedNoRoute;
        bool _arrived;

        protected State(ResourceTransporter transporter, TileData current, TileData? target, currency? amount)
        {
            ArgumentNullException.ThrowIfNull(transporter);
            ArgumentNullException.ThrowIfNull(current);
            _transporter = transporter;
            this.current = current;
            this.target = target;
            this.amount = amount;
        }

        public ResourceTransporter transporter => _transporter;

        /// <summary>Where the state's walk starts.</summary>
        public TileData current { get; }

        /// <summary>Where the walk ends; none: no walk.</summary>
        public TileData? target { get; }

        /// <summary>What the state carries, asks for or still has to pay; its meaning depends on the state.</summary>
        public currency? amount { get; protected set; }

        /// <summary>The walk's timer once the path length is known.</summary>
        public Timer? timer => _timer;

        /// <summary>The path length still to walk, never below 0; 0 before the timer exists.</summary>
        public float remainingTime => _timer?.secondsLeft ?? 0f;

        /// <summary>True without a walk, or once the walk's timer has finished; otherwise advances the walk's preparation.</summary>
        public bool CanDoNext()
        {
            if (target is null) return true;
            // Finished means the timer raised its end: a walk of length 0 reads as done before its first slice,
            // and the worker must hear the arrival before the state acts on it.
            if (_timer is not null) return _arrived;
            AdvanceWalk(target);
            return false;
        }

        public virtual void OnTimerStart(Task task) => _transporter.RaiseMoveStart();

        public virtual void OnTimerEnd(Task task) => _transporter.RaiseMoveEnd();

        /// <summary>The state that follows; itself to stay.</summary>
        public abstract State Next();

        /// <summary>Called once the state has become the transporter's current one.</summary>
        protected internal virtual void OnEnter() { }

        /// <summary>Stops the walk: its timer, if made, is destroyed and raises nothing more.</summary>
        protected internal void Cancel()
        {
            if (_timer is { isDestroyed: false } running) running.Destroy();
        }

        void OnWalkFinished(Task task)
        {
            _arrived = true;
            if (ReferenceEquals(_transporter._walkingState, this)) _transporter._walkingState = null;
            OnTimerEnd(task);
        }

        void AdvanceWalk(TileData to)
        {
            if (_transporter._distanceDelegate(current, to, _lengthPolls++) is not float length) return;
            // An unreachable target measures no finite length: like a length that never comes, the state waits.
            if (!float.IsFinite(length) || length < 0f)
            {
                if (!_warnedNoRoute)
                    Log.Warning($"{_transporter.name}: no route from tile {current.id} to tile {to.id} (length {length}); the worker waits");
                _warnedNoRoute = true;
                return;
            }
            var timer = new ObjectMoveTask<TileData, TileData>(current, to, _transporter._params, length);
            timer.WithBeginAction(OnTimerStart).WithFinishAction(OnWalkFinished);
            _timer = timer;
            _transporter._walkingState = this;
        }
    }
}
