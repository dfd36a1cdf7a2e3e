using Kestrune.Common.Economy;

namespace Kestrune.Common.Quests;

/// <summary>
/// Reports amounts of currency gained. Amounts always add up, so the report is <see cref="QuestProgressType.Incremental"/>
/// whatever progress type the configured context holds.
/// </summary>
public class CurrencyQuestEventTrigger : QuestEventTrigger
{
    public override void Trigger(currency value) =>
        Raise(new QuestContext(_questContext.activity, value.type, QuestProgressType.Incremental), value);
}
