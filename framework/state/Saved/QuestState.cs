/*
 * Holds the value and level that QuestProgress copies in Persist and Restore, under short JSON
 * keys.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;

namespace Kestrune.Common.Quests;

/// <summary>A quest definition's saved progress ("v") and level ("lvl").</summary>
[Serializable]
public class QuestState : IUpgradeState
{
    [JsonPropertyName("v")]
    public double Value { get; set; }

    [JsonPropertyName("lvl")]
    public int Level { get; set; }

    /// <summary>
    /// Derived, so not saved; level 1 with value 0 is not empty.
    /// </summary>
    [JsonIgnore]
    public bool isEmpty => Value == 0 && Level == 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "QuestState: {0} lvl{1}", Value, Level);
}
