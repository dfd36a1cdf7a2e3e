using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.UI;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Dev;

/// <summary>
/// What the build screen shows for one offered plan on a selected tile: the price, and either the build button or
/// the first reason there is none, checked in the build screen's order (a later era, a busy architect, another
/// terrain, an undiscovered building). Where the button shows, a bank that can't cover the price is the reason.
/// </summary>
public static class PlanOffer
{
    public static string EnterEraText(string era) => $"Enter the {era.Style(TextStyle.Highlight)} first";

    public static string DiscoverText(string discovery) => $"Discover the {discovery.Style(TextStyle.Highlight)} first";

    public static string UnavailableText(string building) => $"The {building.Style(TextStyle.Highlight)} can't be built here";

    /// <summary>The busy architect always shows as 0 of 1. (No person icon is shipped yet, so none follows.)</summary>
    public static string NoArchitectText() =>
        string.Format(CultureInfo.InvariantCulture, "No free {0} available: {1}",
            "Architects".Style(TextStyle.Upgrade), "0/1".Style(TextStyle.Warning));

    public static string NotEnoughText(currency have, currency price) =>
        string.Format(CultureInfo.InvariantCulture, "Not enough {0}: {1}", price.type?.currencyName, Kestrune.UI.Extensions.FormatCost(have, price));

    /// <summary>Why the plan can't be started on the tile now; none when its build button shows and the bank covers it.</summary>
    public static string? Refusal(ConstructionPlan plan, TileData tile, ConstructionController controller, Bank bank)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(bank);
        if (plan.building is not { } building) return "This plan builds nothing";
        if (building.era > controller.currentEra) return EnterEraText(EraName(controller, building.era));
        bool discovered = building.IsDiscovered();
        if (discovered && !controller.canBeginConstruction) return NoArchitectText();
        if (discovered && plan.tileType == tile.type)
        {
            var price = plan.upfrontPrice;
            return controller.CanBeginConstruction(plan, bank) ? null : NotEnoughText(bank.Get(price.type!), price);
        }
        if (discovered) return UnavailableText(building.buildingName);
        return DiscoverText(building.discoveryDependence?.title ?? "");
    }

    // The era's own name where the eras controller lists it, else the era's value. Looked up by value, not by index:
    // the shipped list begins at the Stone Age.
    static string EraName(ConstructionController controller, Era era)
    {
        if (controller.erasController is { } eras)
            foreach (var definition in eras.eras)
                if (definition.era == era) return definition.eraName;
        return era.ToString();
    }
}
