using System.Globalization;
using Kestrune.Common;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The config of a building kind: its asset name goes on tiles as the building name. Holds the tile template and the
/// building models of each era (an era without its own falls back to the nearest earlier era that has them), the
/// construction plan and, for a producing building, its production config.
/// </summary>
public partial class BuildingConfig : TieredConfig<BuildingConfig>, IConfigBasicInfo, IDiscoverable
{
    // The entry key of a tier's own name: the name's key and the tier number, "Woodcutter.Tier2".
    const string TierNameFormat = "{0}.Tier{1}";

    [Serialized] LocalizableString _buildingName = default;
    [Serialized] LocalizableString _description = default;

    public BuildingType type;

    public Sprite? icon;

    /// <summary>The era that introduces the building.</summary>
    [Serialized] Era _era = default;

    [Serialized] EraTemplate[] _templates = [];

    /// <summary>The discovery that must be made before the building can be built; none for no condition.</summary>
    [Serialized] Discovery? _discoveryDependence = null;

    public ConstructionPlan? constructionPlan;

    /// <summary>None for a building that does not produce.</summary>
    public ProductionConfig? productionConfig;

    /// <summary>
    /// The tier's own table entry ("{key}.Tier{n}") when the name has a table entry and that tier entry has a text;
    /// otherwise the name as usual (translated, else its default).
    /// </summary>
    public string buildingName
    {
        get
        {
            if (_buildingName.localized.GetCurrentEntry() is { } entry)
            {
                var key = string.Format(CultureInfo.InvariantCulture, TierNameFormat, entry.key, tier.number);
                var tierName = LocalizationExtensions.GetLocalizedStringOrDefault(entry.table, key, null);
                if (!string.IsNullOrEmpty(tierName)) return tierName;
            }
            return _buildingName.localizedString;
        }
    }

    public string description => _description.localizedString;

    public bool isProductionBuilding => productionConfig is not null;

    public Era era => _era;

    public IReadOnlyList<EraTemplate> templates => _templates;

    public Discovery? discoveryDependence => _discoveryDependence;

    public string itemName => buildingName;

    public string itemDescription => description;

    public Sprite? itemIcon => icon;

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
            if (Find(e) is not { buildingTemplate: { Length: > 0 } models }) continue;
            int index = tier.number - 1;
            if (index < 0 || index >= models.Length)
                throw new InvalidOperationException($"{name}: era {e} has {models.Length} building templates, none for tier {tier.number}");
            return models[index];
        }
        return null;
    }

    EraTemplate? Find(Era era)
    {
        foreach (var entry in _templates)
            if (entry.era == era) return entry;
        return null;
    }
}
