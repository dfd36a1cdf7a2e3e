using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// Reports deeds from scene events: scene data binds other events to these operations, each of which raises
/// <c>_updateEvent</c> with <c>_questContext</c> (or its activity and progress type with another subject) and a value.
/// </summary>
public class QuestEventTrigger : Component
{
    [Serialized] protected QuestUpdateEvent? _updateEvent = null;
    [Serialized] protected QuestContext _questContext = default;

    public QuestContext questContext => _questContext;

    public void Trigger() => Raise(_questContext, 1d);

    public void Trigger(int value) => Raise(_questContext, value);

    public void Trigger(double value) => Raise(_questContext, value);

    /// <summary>The amount, in the configured context with the currency's type as subject.</summary>
    public virtual void Trigger(currency value) => Raise(_questContext.WithSubject(value.type), value);

    /// <summary>One deed done to <paramref name="subject"/>.</summary>
    public void TriggerOne(DataAsset subject) => Raise(_questContext.WithSubject(subject), 1d);

    public void Trigger(DataAsset subject, int value) => Raise(_questContext.WithSubject(subject), value);

    protected void Raise(QuestContext context, double value)
    {
        if (!_updateEvent.IsAlive())
        {
            Log.Error($"Quest trigger {name} has no update channel; the report is lost.", this);
            return;
        }
        _updateEvent.Invoke(context, value);
    }
}
