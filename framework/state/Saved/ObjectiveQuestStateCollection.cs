using System.Text.Json.Serialization;
using Kestrune.Common.Economy;

namespace Kestrune.Common.Quests;

/// <summary>An objective factory's quest progress plus its points total and the states of its chests, in track order.</summary>
public class ObjectiveQuestStateCollection : QuestStateCollection
{
    [JsonInclude]
    public long ActivityPoints { get; set; }

    [JsonInclude]
    public ChestReward.State[]? RewardsState { get; set; }

    // Points and chests are not progress: emptiness stays that of the quest states.

    public override void Reset()
    {
        base.Reset();
        RewardsState = null;
        ActivityPoints = 0;
    }
}
