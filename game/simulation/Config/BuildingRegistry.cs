using Platform.Assets;

namespace Velmora.Core;

/// <summary>Every building config of the game, looked up by asset name or by building type.</summary>
public class BuildingRegistry : DataAsset
{
    public BuildingConfig[] buildingConfigs = [];

    /// <summary>The first config with that asset name; none when no config has it.</summary>
    public BuildingConfig? GetBuildingConfig(string assetName)
    {
        foreach (var config in buildingConfigs)
            if (config is not null && config.name == assetName) return config;
        return null;
    }

    /// <summary>The first config of the type; none when no config has it.</summary>
    public BuildingConfig? GetBuildingConfig(BuildingType buildingType)
    {
        foreach (var config in buildingConfigs)
            if (config is not null && config.type == buildingType) return config;
        return null;
    }

    public ConstructionPlan? GetConstructionPlan(string assetName) => GetBuildingConfig(assetName)?.constructionPlan;
}
