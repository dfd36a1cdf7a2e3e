using Kestrune.Common;

namespace Velmora.Core;

/// <summary>The config of a building kind: its asset name goes on tiles as the building name.</summary>
public class BuildingConfig : ConfigBase
{
    public BuildingType type;
}
