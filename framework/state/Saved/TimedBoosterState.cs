using System.Text.Json.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>A timed booster's saved level and deadline ("t": local date-time ticks, 0 for none).</summary>
[Serializable]
public class TimedBoosterState : BoosterState
{
    [JsonInclude, JsonPropertyName("t")]
    long _timeout;

    /// <summary>The deadline; <see cref="DateTime.MinValue"/> when none is saved.</summary>
    [JsonIgnore]
    public DateTime timeout
    {
        // A damaged file may hold ticks no date has; read those as no deadline rather than fail later.
        get => _timeout > 0 && _timeout <= DateTime.MaxValue.Ticks ? new DateTime(_timeout, DateTimeKind.Local) : DateTime.MinValue;
        set => _timeout = value.Ticks;
    }

    [JsonIgnore]
    public override bool isEmpty => Level == 0 && _timeout == 0;
}
