using System.Text;

namespace Kestrune.Common.Economy;

/// <summary>Texts of rewards as the quest and chest views print them.</summary>
public static class Extensions
{
    const string RewardFormat = "##0.#";
    const string RewardSeparator = "<space=1em>";

    /// <summary>Each amount as its icon's sprite tag and short text, separated by a one-em space.</summary>
    public static string ToRewardString(this IRewardable reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var amounts = reward.rewards;
        if (amounts is not { Length: > 0 }) return "";
        var text = new StringBuilder();
        for (int i = 0; i < amounts.Length; i++)
        {
            if (i > 0) text.Append(RewardSeparator);
            text.Append(amounts[i].ToSpriteString(RewardFormat));
        }
        return text.ToString();
    }
}
