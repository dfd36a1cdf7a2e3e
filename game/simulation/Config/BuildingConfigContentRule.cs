using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every era entry of a building config with building templates has one per tier, none of them empty: the map view
/// asks for the current tier's model with no fallback. Every building config has a construction plan, and that
/// plan builds this very config: placement, demolition and the recovered costs all go through it.
/// </summary>
public sealed class BuildingConfigContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var config in content.assets.FindAll<BuildingConfig>())
        {
            var file = content.FileOf(config);
            if (!config.constructionPlan.IsAlive())
                errors.Add(file, "/constructionPlan", $"building config \"{config.name}\" has no construction plan");
            else if (!ReferenceEquals(config.constructionPlan.building, config))
                errors.Add(file, "/constructionPlan",
                    $"building config \"{config.name}\" names plan \"{config.constructionPlan.name}\", which builds \"{config.constructionPlan.building?.name ?? "nothing"}\"");
            int tiers = Math.Max(1, config.maxTier.number);
            for (int i = 0; i < config.templates.Count; i++)
            {
                if (config.templates[i].buildingTemplate is not { Length: > 0 } models) continue;
                if (models.Length != tiers)
                    errors.Add(file, $"/_templates/{i}/buildingTemplate",
                        $"building config \"{config.name}\" has {models.Length} building templates for {config.templates[i].era}, one per tier ({tiers}) expected");
                for (int m = 0; m < models.Length; m++)
                    if (!models[m].IsAlive())
                        errors.Add(file, $"/_templates/{i}/buildingTemplate/{m}", $"building config \"{config.name}\" has an empty building template");
            }
        }
    }
}
