using System.Text.Json.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>A booster's saved level ("lvl"); level 0 is off and counts as empty.</summary>
[Serializable]
public class BoosterState : IUpgradeState
{
    [JsonPropertyName("lvl")]
    public int Level { get; set; }

    [JsonIgnore]
    public virtual bool isEmpty => Level == 0;
}
