using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;

namespace Kestrune.Purchasing;

/// <summary>
/// A product's saved timer deadline ("t": local date-time ticks, 0 when it has no timer), pending flag and purchase
/// count, the last two under their own names.
/// </summary>
[Serializable]
public class IAPProductState : IState
{
    [JsonInclude, JsonPropertyName("t")]
    long _timeout;

    public bool pendingPurchase { get; set; }

    public int purchaseCount { get; set; }

    /// <summary>The deadline; <see cref="DateTime.MinValue"/> when none is saved.</summary>
    [JsonIgnore]
    public DateTime timeout
    {
        // A damaged file may hold ticks no date has; read those as no deadline rather than fail later.
        get => _timeout > 0 && _timeout <= DateTime.MaxValue.Ticks ? new DateTime(_timeout, DateTimeKind.Local) : DateTime.MinValue;
        set => _timeout = value.Ticks;
    }

    /// <summary>No timer and nothing pending; the purchase count does not count.</summary>
    [JsonIgnore]
    public bool isEmpty => _timeout == 0 && !pendingPurchase;
}
