using System.Text.Json.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>The saved form of one discovered tile: {"ts": state, "bt": building type, "bn": building name}.</summary>
[Serializable]
public class CellData
{
    [JsonInclude, JsonPropertyName("ts")]
    public TileState tileState;

    [JsonInclude, JsonPropertyName("bt")]
    public BuildingType buildingType;

    /// <summary>The asset name of the building config on the tile; null when none.</summary>
    [JsonInclude, JsonPropertyName("bn")]
    public string? buildingName;
}
