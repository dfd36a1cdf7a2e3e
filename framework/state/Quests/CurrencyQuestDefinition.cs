using System.Globalization;
using Kestrune.Common.Economy;

namespace Kestrune.Common.Quests;

/// <summary>A quest whose target is an amount of one currency: earn 500 wood.</summary>
public class CurrencyQuestDefinition : TypedQuestDefinition<ScalableCurrency, currency>
{
    public override QuestTarget targetValue => QuestTarget.Currency(target);

    public override QuestTarget TargetValueAt(int atLevel) => QuestTarget.Currency(targetAttribute.GetValue(atLevel));

    /// <summary>The target with its currency's icon.</summary>
    public override string targetDisplay => target.ToSpriteString(currency.FORMAT);

    /// <summary>The progress as an amount of the target's currency (cut toward zero) over the target.</summary>
    public override string FormatProgress(double currentValue)
    {
        var goal = target;
        return string.Format(CultureInfo.InvariantCulture, "{0} / {1}", new currency(currentValue, goal.type), goal);
    }
}
