using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;

namespace Kestrune.UI;

public partial class ActionSequence
{
    public sealed partial class Action
    {
        readonly Callback<QuestContext, double> _completeOnQuestReport;
        readonly Callback<Quest> _completeOnQuest;
        readonly Callback<StepEvent> _completeOnStep;
        readonly Callback<GenericEvent> _completeOnRaise;

        // The channels listened to, so the listeners come off those even if the fields changed meanwhile.
        GenericEvent? _conditionOn;
        GenericEvent? _pendingOn;

        /// <summary>
        /// Listens for the completion condition, by the kind of channel. Every action listens from the start, not
        /// only the running one, so an action can complete before the runner reaches it.
        /// </summary>
        internal void Connect()
        {
            DisconnectCondition();
            switch (@event)
            {
                case null:
                    return;
                case QuestUpdateEvent reports:
                    reports.RegisterListener(_completeOnQuestReport);
                    break;
                case QuestEvent quests:
                    quests.RegisterListener(_completeOnQuest);
                    break;
                case StepEvent step:
                    step.RegisterListener(_completeOnStep);
                    break;
                default:
                    @event.RegisterGenericListener(_completeOnRaise);
                    break;
            }
            _conditionOn = @event;
        }

        /// <summary>Stops listening for the completion condition and the pending event.</summary>
        internal void Disconnect()
        {
            DisconnectCondition();
            _pendingOn?.UnregisterGenericListener(_pendingHandler);
            _pendingOn = null;
        }

        void DisconnectCondition()
        {
            switch (_conditionOn)
            {
                case null:
                    return;
                case QuestUpdateEvent reports:
                    reports.UnregisterListener(_completeOnQuestReport);
                    break;
                case QuestEvent quests:
                    quests.UnregisterListener(_completeOnQuest);
                    break;
                case StepEvent step:
                    step.UnregisterListener(_completeOnStep);
                    break;
                default:
                    _conditionOn.UnregisterGenericListener(_completeOnRaise);
                    break;
            }
            _conditionOn = null;
        }

        void OnQuestReport(QuestContext context, double value)
        {
            if (context.Matches(questContext)) Complete();
        }

        void OnQuest(Quest quest)
        {
            if (quest.isComplete && quest.context.Matches(questContext)) Complete();
        }

        void OnConditionStep(StepEvent step)
        {
            if (step.isDone) Complete();
        }

        void OnConditionRaised(GenericEvent channel) => Complete();
    }
}
