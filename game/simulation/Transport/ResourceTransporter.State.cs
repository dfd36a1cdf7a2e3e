using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Velmora.World;

namespace Velmora.Core;

public partial class ResourceTransporter
{
    /// <summary>
    /// One step of the cycle, with the walk from <see cref="current"/> to <see cref="target"/> (none: no walk). The
    /// path length is polled once per slice until it is known, so a new state never acts in the slice it was made
    /// in, and a state whose path length never arrives never acts. The walk itself counts down inside the state,
    /// from the slice after its length came, at the carrier's speed read anew on every slice; the transporter steps
    /// it, so a walk is no engine object of its own. Each transporter keeps one state of each kind and restarts it
    /// for every trip.
    /// </summary>
    public abstract class State
    {
        readonly ResourceTransporter _transporter;
        // Questions asked so far for the walk's length.
        int _lengthPolls;
        // What is left of the walk, in the fixed-point steps the idle clock counts in, so a walk cut into slices
        // ends on the same slice however it is stepped.
        quark _left;
        Walk _walk;
        bool _warnedNoRoute;
        // The speed as worked out at value version _speedKeptAt, read by every slice of the walk in place of the
        // parameters while that version stands; -1 when they are read on every slice (IParams.speedFollowsVersion).
        // Kept in the state, which the slice reads anyway, so a walking slice reads nothing more of the transporter.
        float _keptSpeed;
        long _speedKeptAt = -1;

        enum Walk { None, Walking, Arrived, Cancelled }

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
        public TileData current { get; private set; }

        /// <summary>Where the walk ends; none: no walk.</summary>
        public TileData? target { get; private set; }

        /// <summary>What the state carries, asks for or still has to pay; its meaning depends on the state.</summary>
        public currency? amount { get; protected set; }

        /// <summary>True from the slice the path length came until arrival or cancellation.</summary>
        public bool isWalking => _walk == Walk.Walking;

        /// <summary>True once the walk has ended at its target; a state without a walk never arrives.</summary>
        public bool hasArrived => _walk == Walk.Arrived;

        /// <summary>True once the walk under way (or still waiting for its length) was stopped before it arrived.</summary>
        public bool isCancelled => _walk == Walk.Cancelled;

        /// <summary>The path length still to walk, never below 0; 0 before the length is known.</summary>
        public float remainingTime => Math.Max(0f, (float)_left);

        /// <summary>True without a walk, or once the walk has arrived; otherwise advances the walk's preparation.</summary>
        public bool CanDoNext()
        {
            if (target is null) return true;
            // The worker must hear the arrival before the state acts on it, so an arrival is acted on one slice
            // later; a walk of length 0 too.
            if (_walk != Walk.None) return _walk == Walk.Arrived;
            AdvanceWalk(target);
            return false;
        }

        public virtual void OnWalkStart() => _transporter.RaiseMoveStart();

        public virtual void OnWalkEnd() => _transporter.RaiseMoveEnd();

        /// <summary>The state that follows; itself to stay.</summary>
        public abstract State Next();

        /// <summary>Called once the state has become the transporter's current one.</summary>
        protected internal virtual void OnEnter() { }

        /// <summary>Stops the walk, under way or still measured: it raises nothing more.</summary>
        protected internal void Cancel()
        {
            if (_walk == Walk.Walking || (_walk == Walk.None && target is not null)) _walk = Walk.Cancelled;
        }

        /// <summary>Makes the state a fresh one of its kind, for the next trip.</summary>
        protected void Restart(TileData from, TileData? to, currency? load)
        {
            Cancel();
            current = from;
            target = to;
            amount = load;
            _left = quark.zero;
            _lengthPolls = 0;
            _walk = Walk.None;
            _warnedNoRoute = false;
        }

        /// <summary>One slice of the walk under way: speed × slice off what is left; at 0 it arrives.</summary>
        internal void StepWalk()
        {
            float step = walkSpeed * Engine.deltaTime;
            // A negative speed does not wind the walk back (nor, wrapped as a quark, end it at once).
            if (step > 0f)
            {
                quark stepped = step;
                _left = _left < stepped ? quark.zero : _left - stepped;
            }
            if (_left != quark.zero) return;
            // Arrived before anyone hears of it, so a failing listener leaves a walk that is over.
            _walk = Walk.Arrived;
            OnWalkEnd();
        }

        float walkSpeed => _speedKeptAt == ValueVersion.current ? _keptSpeed : KeepSpeed();

        /// <summary>Reads the speed, and keeps it when the parameters allow.</summary>
        float KeepSpeed()
        {
            // Taken first: a write while the speed is read leaves it kept at a version already gone.
            long version = ValueVersion.current;
            var parameters = _transporter._params;
            float speed = parameters.speed;
            bool follows = parameters.speedFollowsVersion;
            _speedKeptAt = follows ? version : -1;
            _keptSpeed = speed;
            _transporter._speedReadEverySlice = !follows;
            return speed;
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
            _left = length;
            _walk = Walk.Walking;
            // Under way before anyone hears of it: listeners read the full length still to walk.
            OnWalkStart();
        }
    }
}
