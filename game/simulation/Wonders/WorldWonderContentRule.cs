using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every world wonder is of building type Wonder (and every Wonder-type building a world wonder), has a construction
/// plan, costs more than 0 development points at each of its levels, and lists a booster for every tier it can
/// reach. A level cost of 0 would never use the points up, and a missing booster is never unlocked. The game has one
/// development-point currency: every wonder's level costs are in the same one.
/// </summary>
public sealed class WorldWonderContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        CurrencyType? points = null;
        string? pointsOwner = null;
        // By name, so the currency the others are held to is the same in every run.
        foreach (var config in content.assets.FindAll<BuildingConfig>().OrderBy(c => c.name, StringComparer.Ordinal))
        {
            var file = content.FileOf(config);
            if (config is not WorldWonderConfig wonder)
            {
                if (config.type == BuildingType.Wonder)
                    errors.Add(file, "/type", $"building config \"{config.name}\" is of type Wonder but no world wonder config");
                continue;
            }
            if (wonder.type != BuildingType.Wonder)
                errors.Add(file, "/type", $"world wonder \"{wonder.name}\" is of type {wonder.type}, Wonder expected");
            if (!wonder.constructionPlan.IsAlive())
                errors.Add(file, "/constructionPlan", $"world wonder \"{wonder.name}\" has no construction plan");
            CheckLevelCosts(wonder, file, errors, ref points, ref pointsOwner);
            CheckBoosters(wonder, file, errors);
        }
    }

    static void CheckLevelCosts(WorldWonderConfig wonder, string file, ContentErrors errors, ref CurrencyType? points, ref string? pointsOwner)
    {
        int highest = Math.Max(1, wonder.maxTier.number * wonder.levelsPerTier);
        for (int level = 1; level <= highest; level++)
        {
            if (wonder.GetLevelCost(level) is not { Length: > 0 } cost)
            {
                errors.Add(file, "/_upgradeCost", $"world wonder \"{wonder.name}\" has no level cost in development points");
                return;
            }
            if (cost.Length > 1)
            {
                errors.Add(file, "/_upgradeCost", $"world wonder \"{wonder.name}\" has {cost.Length} level cost entries; only development points are paid, one entry expected");
                return;
            }
            if (cost[0].type is not { } type)
            {
                errors.Add(file, "/_upgradeCost/0", $"world wonder \"{wonder.name}\" has a level cost of no currency");
                return;
            }
            if (points is null)
            {
                points = type;
                pointsOwner = wonder.name;
            }
            else if (!ReferenceEquals(points, type))
            {
                errors.Add(file, "/_upgradeCost/0",
                    $"world wonder \"{wonder.name}\" costs {type.name}, but \"{pointsOwner}\" costs {points.name}; wonders share one development-point currency");
                return;
            }
            if (!(cost[0] > 0))
            {
                errors.Add(file, "/_upgradeCost/0", $"world wonder \"{wonder.name}\" costs {(double)cost[0]} development points at level {level}; a level costs more than 0");
                return;
            }
        }
    }

    static void CheckBoosters(WorldWonderConfig wonder, string file, ContentErrors errors)
    {
        int tiers = Math.Max(1, wonder.maxTier.number);
        var boosters = wonder.boosters;
        for (int i = 0; i < boosters.Count; i++)
            if (!boosters[i].IsAlive())
                errors.Add(file, $"/_boosters/{i}", $"world wonder \"{wonder.name}\" has an empty booster entry");
        if (boosters.Count < tiers)
            errors.Add(file, "/_boosters", $"world wonder \"{wonder.name}\" lists {boosters.Count} boosters for {tiers} tiers; one per tier expected");
    }
}
