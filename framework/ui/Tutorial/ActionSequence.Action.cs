using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.UI;

public partial class ActionSequence
{
    /// <summary>
    /// One scripted action: the chain of steps the player is guided through, the game event that completes it, an
    /// optional event after which it only waits for completion, and the steps shown once it is complete.
    /// </summary>
    [Serializable]
    public sealed partial class Action
    {
        static readonly Callback<StepEvent> s_nothing = static _ => { };

        /// <summary>Unique per action; the key of its saved state.</summary>
        [Serialized, AutoGuid(compact = true, hidden = false)] public string id = "";

        /// <summary>Used in log lines.</summary>
        [Serialized] public string name = "";

        /// <summary>The main chain of steps.</summary>
        [Serialized] public List<StepEvent?> steps = [];

        /// <summary>The completion condition: a quest report, a quest, a step, or the first raise of any other channel.</summary>
        [Serialized] public GenericEvent? @event;

        /// <summary>Matched against a quest event's context.</summary>
        [Serialized] public QuestContext questContext;

        /// <summary>Optional: from its raise on, the guides are over and the action only waits for completion.</summary>
        [Serialized] public GenericEvent? pendingEvent;

        /// <summary>Steps run after the action is complete.</summary>
        [Serialized] public List<StepEvent?> postCompleteSteps = [];

        [Serialized] SceneEvent? _onActionBegin = new();
        [Serialized] SceneEvent? _onActionComplete = new();

        readonly SceneEvent<Action> _onStateChanged = new();
        readonly Callback<StepEvent> _mainStepHandler;
        readonly Callback<StepEvent> _postStepHandler;
        readonly Callback<GenericEvent> _pendingHandler;

        ActionState _state;
        bool _postStepsChained;
        ActionSequence? _linkedSequence;
        int _linkedIndex;

        public Action()
        {
            _mainStepHandler = OnMainStepUpdate;
            _postStepHandler = OnPostCompleteStepUpdate;
            _pendingHandler = OnPendingEvent;
            _completeOnQuestReport = OnQuestReport;
            _completeOnQuest = OnQuest;
            _completeOnStep = OnConditionStep;
            _completeOnRaise = OnConditionRaised;
        }

        /// <summary>Hears every update of the steps this action shows; the sequence adds its forwarder.</summary>
        public Callback<StepEvent> onStepUpdate { get; set; } = s_nothing;

        public SceneEvent onActionBegin => _onActionBegin ??= new();

        public SceneEvent onActionComplete => _onActionComplete ??= new();

        /// <summary>Raised with the action on every state change this action makes itself (a restore makes none).</summary>
        public SceneEvent<Action> onStateChanged => _onStateChanged;

        public ActionState state => _state;

        public bool isComplete => _state == ActionState.Complete;

        internal bool isLinked => _linkedSequence is not null;

        /// <summary>
        /// Begins the action as the runner reaches it: a pending one shows only its post steps, a complete one says
        /// so again, any other runs its main chain from the first step.
        /// </summary>
        internal void OnBegin()
        {
            switch (_state)
            {
                case ActionState.PendingComplete:
                    ChainPostSteps();
                    return;
                case ActionState.Complete:
                    RaiseComplete();
                    return;
            }
            SetState(ActionState.Running);
            onActionBegin.Invoke();
            Chain(steps, _mainStepHandler);
            if (pendingEvent.IsAlive())
            {
                pendingEvent.UnregisterGenericListener(_pendingHandler);
                pendingEvent.RegisterGenericListener(_pendingHandler);
                _pendingOn = pendingEvent;
            }
            ChainPostSteps();
            if (FirstStep(steps) is { state: StepEvent.StepState.None } first) first.Enter();
        }

        /// <summary>
        /// Completes the action, whatever raised it: the main steps close without moving on; an action that was
        /// begun runs its post steps and reports after the last one, an action never begun reports at once.
        /// </summary>
        internal void Complete()
        {
            var previous = _state;
            if (previous == ActionState.Complete) return;
            SetState(ActionState.Complete);
            Disconnect();
            foreach (var step in steps)
            {
                if (step is null) continue;
                step.UnregisterListener(_mainStepHandler);
                if (step.isEntered)
                {
                    // Listeners such as the guide hear it done, but the chain goes no further.
                    step.Next = null;
                    step.DoNext();
                }
                step.Reset();
            }
            if (previous == ActionState.None || FirstStep(postCompleteSteps) is not { } firstPost) RaiseComplete();
            else
            {
                // Completed before the runner began it this run (a restored Running action): its post steps are not chained yet.
                if (!_postStepsChained) ChainPostSteps();
                if (firstPost.state == StepEvent.StepState.None) firstPost.Enter();
            }
            Log.Info("Completed action " + name);
        }

        /// <summary>Takes a saved state as it is, telling no one.</summary>
        internal void RestoreState(ActionState saved)
        {
            _state = saved;
            if (saved == ActionState.Complete) Disconnect();
        }

        internal void Link(ActionSequence sequence, int index)
        {
            Unlink();
            _linkedSequence = sequence;
            _linkedIndex = index;
            onStepUpdate += sequence.ForwardStepUpdate;
        }

        internal void Unlink()
        {
            if (_linkedSequence is not { } sequence) return;
            var remaining = onStepUpdate - (Callback<StepEvent>)sequence.ForwardStepUpdate;
            onStepUpdate = remaining ?? s_nothing;
            _linkedSequence = null;
        }

        /// <summary>Back to None with every listener and link taken off, telling no one.</summary>
        internal void ResetAction()
        {
            _state = ActionState.None;
            Disconnect();
            Unlink();
            foreach (var step in steps) step?.UnregisterListener(_mainStepHandler);
            foreach (var step in postCompleteSteps) step?.UnregisterListener(_postStepHandler);
            _postStepsChained = false;
        }

        void SetState(ActionState next)
        {
            _state = next;
            onStateChanged.Invoke(this);
            _linkedSequence?.RaiseStateChanged();
        }

        void RaiseComplete()
        {
            onActionComplete.Invoke();
            _linkedSequence?.RaiseActionComplete(_linkedIndex);
        }

        void ChainPostSteps()
        {
            Chain(postCompleteSteps, _postStepHandler);
            _postStepsChained = true;
        }

        void OnMainStepUpdate(StepEvent step) => onStepUpdate(step);

        void OnPostCompleteStepUpdate(StepEvent step)
        {
            if (!step.isDone)
            {
                onStepUpdate(step);
                return;
            }
            if (step.Next is null) RaiseComplete();
            step.UnregisterListener(_postStepHandler);
        }

        void OnPendingEvent(GenericEvent raiser)
        {
            if (raiser is StepEvent { isDone: false } || _state != ActionState.Running) return;
            SetState(ActionState.PendingComplete);
        }

        /// <summary>Links each step to the one after it, from idle, and gives each the callback once.</summary>
        static void Chain(List<StepEvent?> chain, Callback<StepEvent> callback)
        {
            StepEvent? previous = null;
            foreach (var step in chain)
            {
                if (step is null) continue;
                step.Reset();
                if (previous is not null) previous.Next = step;
                step.UnregisterListener(callback);
                step.RegisterListener(callback);
                previous = step;
            }
        }

        static StepEvent? FirstStep(List<StepEvent?> chain)
        {
            foreach (var step in chain)
                if (step is not null) return step;
            return null;
        }
    }
}
