using System.Text.Json.Serialization;

namespace Velmora.Core;

/// <summary>A world wonder's saved level ("lvl"), tier ("rank") and development points ("ep"); empty at tier 0.</summary>
[Serializable]
public class WorldWonderState : ITieredState
{
    [JsonPropertyName("lvl")]
    public int Level { get; set; }

    [JsonPropertyName("rank")]
    public int Tier { get; set; }

    [JsonPropertyName("ep")]
    public long DevelopmentPoints { get; set; }

    [JsonIgnore]
    public bool isEmpty => Tier == 0;
}
