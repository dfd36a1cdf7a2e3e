using System.Text.Json.Serialization;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>
/// An era chapter's saved counter (-1 until the chapter is activated, which counts as empty) and the states of its
/// two chests, written under the properties' own names.
/// </summary>
[Serializable]
public class EraChapterState : IState
{
    public int Counter { get; set; } = -1;

    public ChestReward.State FreeRewardState { get; set; }

    public ChestReward.State PremiumRewardState { get; set; }

    [JsonIgnore]
    public bool isEmpty => Counter == -1;
}
