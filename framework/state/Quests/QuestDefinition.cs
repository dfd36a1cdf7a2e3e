namespace Kestrune.Common.Quests;

/// <summary>A quest whose target is a number: build 5 houses, collect 3 times.</summary>
public class QuestDefinition : TypedQuestDefinition<ScalableDouble, double>
{
    public override QuestTarget targetValue => QuestTarget.Number(target);

    public override QuestTarget TargetValueAt(int atLevel) => QuestTarget.Number(targetAttribute.GetValue(atLevel));
}
