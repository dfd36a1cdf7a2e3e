using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The config of a building kind: its asset name goes on tiles as the building name. Holds the tile template and the
/// building models of each era; an era without its own falls back to the nearest earlier era that has them.
/// </summary>
public partial class BuildingConfig : TieredConfig<BuildingConfig>
{
    public BuildingType type;

    [Serialized] List<EraModels> _eraModels = [];

    public IReadOnlyList<EraModels> eraModels => _eraModels;

    /// <summary>True when the config has an entry of its own for the era.</summary>
    public bool ContainsTemplateForEra(Era era) => Find(era) is not null;

    /// <summary>The tile template of the era, else of the nearest earlier era that has one; none when no era has.</summary>
    public SceneObject? GetTemplate(Era era)
    {
        for (var e = era; e >= 0; e--)
            if (Find(e)?.tileTemplate is { } template) return template;
        return null;
    }

    /// <summary>
    /// The building model of the current tier from the era's entry, else from the nearest earlier era whose entry
    /// holds models; none when no era has models.
    /// </summary>
    /// <exception cref="InvalidOperationException">The entry found holds no model for the current tier.</exception>
    public SceneObject? GetBuildingTemplate(Era era)
    {
        for (var e = era; e >= 0; e--)
        {
            if (Find(e) is not { buildingModels.Count: > 0 } entry) continue;
            int index = currentTier.number - 1;
            if (index < 0 || index >= entry.buildingModels.Count)
                throw new InvalidOperationException($"{name}: era {e} has {entry.buildingModels.Count} building models, none for tier {currentTier.number}");
            return entry.buildingModels[index];
        }
        return null;
    }

    EraModels? Find(Era era)
    {
        foreach (var entry in _eraModels)
            if (entry is not null && entry.era == era) return entry;
        return null;
    }
}
