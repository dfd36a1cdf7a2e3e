using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every plan's site template carries exactly one site kind; a staged site has a stage; every stage entry asks for at
/// least 1 and no type twice (a consumer keeps one store per type); a crafting stage has an entry to report as
/// missing; the minimum count fits under the maximum; a town hall or outpost (a warehouse-type building other than
/// the plain warehouse) is never demolishable, since a region's warehouse never comes back.
/// </summary>
public sealed class ConstructionPlanContentRule : IContentRule
{
    // The plain warehouse; every other warehouse-type building founds a region.
    const string WarehouseName = "Warehouse";

    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var plan in content.assets.FindAll<ConstructionPlan>())
        {
            var file = content.FileOf(plan);
            string label = $"construction plan \"{plan.name}\"";
            var template = plan.constructionTemplate;
            int kinds = template.IsAlive() ? template.GetComponents<ConstructionSiteBase>().Length : 0;
            if (kinds != 1)
                errors.Add(file, "/constructionTemplate", $"{label} needs a site template with one site kind (a staged or a simple construction); it has {kinds}");
            if (template.IsAlive() && template.GetComponent<ConstructionSite>() is not null && plan.stages == 0)
                errors.Add(file, "/_stages", $"{label} builds a staged site but has no stage");
            for (int s = 0; s < plan.stageCosts.Count; s++)
            {
                var entries = plan.stageCosts[s].cost ?? [];
                if (s % 2 == 1 && entries.Count == 0)
                    errors.Add(file, $"/_stages/{s}/cost", $"{label} has a crafting stage without an entry");
                var seen = new HashSet<CurrencyType>();
                for (int e = 0; e < entries.Count; e++)
                {
                    var amount = entries[e]?.baseValue ?? default;
                    if ((double)amount < 1)
                        errors.Add(file, $"/_stages/{s}/cost/{e}", $"{label} asks for {(double)amount} in a stage entry; at least 1 expected");
                    if (amount.type is { } type && !seen.Add(type))
                        errors.Add(file, $"/_stages/{s}/cost/{e}", $"{label} asks for {type.name} twice in one stage");
                }
            }
            if (plan.minInstances > plan.maxLevel)
                errors.Add(file, "/_minInstances", $"{label} keeps {plan.minInstances} instances but allows only {plan.maxLevel}");
            if (plan.building is { type: BuildingType.Warehouse } founder && founder.name != WarehouseName && plan.demolishableKind)
                errors.Add(file, "/_demolishable", $"{label} builds \"{founder.name}\", which founds its region and must not be demolishable");
        }
    }
}
