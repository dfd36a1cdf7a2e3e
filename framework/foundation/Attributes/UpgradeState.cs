using System.Text.Json.Serialization;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>A saved level, written as "lvl"; level 0 counts as empty (nothing saved yet).</summary>
[Serializable]
public class UpgradeState : IUpgradeState
{
    // "Level" in content; "lvl" in the save file, whether its contract reads properties or their fields.
    [field: Serialized, JsonPropertyName("lvl")]
    [JsonPropertyName("lvl")]
    public int Level { get; set; }

    [JsonIgnore]
    public bool isEmpty => Level == 0;

    public static implicit operator UpgradeState(int level) => new() { Level = level };

    public static implicit operator int(UpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.Level;
    }
}
