using System.Text.Json.Serialization;
using Kestrune.Common;

namespace Velmora.Core;

/// <summary>
/// The saved record of one tile object (a production building, a house, a construction or an exploration site),
/// under short JSON names. Each kind uses the members it needs.
/// </summary>
[Serializable]
public class ProductionBuildingState : ITieredState, IResourceProducerState
{
    /// <summary>The output storage's current value.</summary>
    [JsonPropertyName("out")]
    public long StorageAmount { get; set; }

    /// <summary>Each input store's current value; null when the object has no inputs (or none saved).</summary>
    [JsonPropertyName("in")]
    public long[]? InputAmounts { get; set; }

    /// <summary>Each input store's target value.</summary>
    [JsonPropertyName("t")]
    public long[]? InputTargets { get; set; }

    [JsonPropertyName("lvl")]
    public int Level { get; set; }

    /// <summary>The tier number (a construction keeps its state here).</summary>
    [JsonPropertyName("r")]
    public int Tier { get; set; }

    /// <summary>The level of each active worker, in list order.</summary>
    [JsonInclude, JsonPropertyName("w")]
    public int[]? WorkerLevels;

    [JsonPropertyName("st")]
    public ResourceProducer.ProductionState ProductionState { get; set; }

    /// <summary>The tile's assigned neighbour; -1 for none.</summary>
    [JsonPropertyName("nid")]
    public int TargetTileId { get; set; } = -1;

    /// <summary>A new building: no level, no tier, no inputs saved.</summary>
    [JsonIgnore]
    public bool isEmpty => Level == 0 && InputAmounts is null && Tier == 0;
}
