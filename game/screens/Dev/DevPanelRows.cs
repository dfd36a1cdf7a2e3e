using System.Globalization;
using System.Text;
using Kestrune.Common.Economy;
using Kestrune.UI;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Dev;

/// <summary>
/// What the developer construction panel shows for a tile: heading lines about what stands there, and the rows a
/// key or a click may pick. A FREE tile offers the construction controller's plans with their prices; a site shows
/// its state, stage, progress and stage cost, with Pay while a crafting stage waits and Claim once it is ready; a
/// building that may come down offers Demolish; a house shows its population and tax, with Collect once the tax is
/// collectable. Each pick re-checks what it needs, so a row picked after the state moved on does nothing.
/// </summary>
/// <remarks>
/// Starting raises <paramref name="constructionRequested"/> as the build screen does; a demolition pays its refund
/// through <paramref name="demolitionReward"/> and then raises <paramref name="buildingDemolished"/>.
/// </remarks>
public sealed class DevPanelRows(ConstructionController controller, Bank bank, ConstructionEvent? constructionRequested,
    RewardEvent? demolitionReward, TileEvent? buildingDemolished)
{
    /// <summary>Writes the heading and the rows of the tile whose view is <paramref name="view"/> (none: the tile alone).</summary>
    public void Fill(TileData tile, TileView? view, StringBuilder heading, List<DevPanelRow> rows)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(heading);
        ArgumentNullException.ThrowIfNull(rows);
        heading.Append(CultureInfo.InvariantCulture, $"Tile {tile.id}: {tile.type}, {tile.state}");
        if (tile.isFree) FillPlans(tile, heading, rows);
        else if (tile.isConstruction && view?.sceneObject.GetComponentInChildren<ConstructionSiteBase>() is { } site) FillSite(site, heading, rows);
        else if (tile.isOccupied && view is not null) FillBuilding(tile, view, heading, rows);
    }

    void FillPlans(TileData tile, StringBuilder heading, List<DevPanelRow> rows)
    {
        foreach (var plan in controller.GetAvailablePlans(tile))
        {
            var building = plan.building?.buildingName ?? plan.name;
            var text = $"{building}  {plan.upfrontPrice.ToSpriteString()}";
            var refusal = PlanOffer.Refusal(plan, tile, controller, bank);
            rows.Add(refusal is null
                ? new DevPanelRow(text, () => Start(tile, plan))
                : new DevPanelRow($"{text}  {refusal.Style(TextStyle.Disabled)}", null));
        }
        if (rows.Count == 0)
        {
            heading.Append("\nNothing can be built here.");
            if (tile.type != TileType.Mountain) heading.Append(" It needs a path from the nearest warehouse.");
            return;
        }
        heading.Append('\n').Append(controller.canBeginConstruction
            ? "Your loyal subject is at your service."
            : "I'm in the middle of something else. Can this wait until I'm available?");
    }

    // As the build screen's price button: the price is spent (announcing a shortage), then the request goes out.
    string Start(TileData tile, ConstructionPlan plan)
    {
        if (!tile.isFree) return $"tile {tile.id} is {tile.state} now";
        if (PlanOffer.Refusal(plan, tile, controller, bank) is { } refusal) return refusal;
        var price = plan.upfrontPrice;
        if (price > 0 && !bank.Spend(price)) return $"the bank can't pay {price.ToNameString()}";
        if (constructionRequested is not { } requested) return "no construction request channel";
        requested.Invoke(tile, plan);
        return $"started {plan.building?.buildingName} on tile {tile.id} for {price.ToNameString()}";
    }

    void FillSite(ConstructionSiteBase site, StringBuilder heading, List<DevPanelRow> rows)
    {
        var building = site.plan?.building?.buildingName ?? site.name;
        switch (site)
        {
            case ConstructionSite staged:
                heading.Append(CultureInfo.InvariantCulture, $"\n{building} site: {staged.constructionState}");
                int stages = staged.plan?.stages ?? 0;
                if (staged.consumptionStage < stages)
                    heading.Append(CultureInfo.InvariantCulture, $", stage {staged.consumptionStage + 1} of {stages}");
                heading.Append(CultureInfo.InvariantCulture, $", {staged.progress:0%}");
                if (staged.cost.Count > 0 && !staged.isReadyToClaim) heading.Append("\nStage cost: ").Append(StageCost(staged));
                if (staged.isInCraftingStage) rows.Add(PayRow(staged));
                break;
            case SimpleConstruction simple:
                heading.Append(CultureInfo.InvariantCulture, $"\n{building}: {simple.constructionState}, {simple.progress:0%}");
                if (!simple.isReadyToClaim) heading.Append(CultureInfo.InvariantCulture, $", {simple.timeLeft.TotalSeconds:0}s left");
                break;
        }
        if (site.isReadyToClaim) rows.Add(new DevPanelRow($"Claim the {building}", () => Claim(site)));
        if (site.isDemolishable) rows.Add(DemolishRow(site));
    }

    // Delivered against needed in a resource stage (the bank's balance before its consumer starts), the bank's
    // balance against the price in a crafting stage.
    string StageCost(ConstructionSite site)
    {
        var text = new StringBuilder();
        for (int i = 0; i < site.cost.Count; i++)
        {
            var cost = site.cost[i];
            var have = site.isInConsumerStage && site.consumer is { } consumer ? consumer.GetInput(i) : bank.Get(cost.type!);
            if (i > 0) text.Append("  ");
            text.Append(cost.type?.ToSpriteString()).Append(' ').Append(Kestrune.UI.Extensions.FormatCost(have, cost));
        }
        return text.ToString();
    }

    DevPanelRow PayRow(ConstructionSite site)
    {
        // Each amount is marked against its balance; the row asks for the sum of each type, as the payment takes it.
        var (cost, _) = Kestrune.UI.Extensions.FormatCost([.. site.cost], amount => bank.Get(amount.type!) >= amount);
        return site.canPayCraftingStage
            ? new DevPanelRow($"Pay {cost}", () => Pay(site))
            : new DevPanelRow($"Pay {cost}  {"not enough in the bank".Style(TextStyle.Disabled)}", null);
    }

    static string Pay(ConstructionSite site)
    {
        if (!site.canPayCraftingStage) return $"{site.name} can't be paid now ({site.constructionState})";
        site.PayCraftingStage();
        return $"paid stage {site.consumptionStage} of {site.name}: {site.constructionState}";
    }

    static string Claim(ConstructionSiteBase site)
    {
        if (!site.isReadyToClaim) return $"{site.name} is not ready";
        site.ClaimConstruction();
        return $"claimed {site.plan?.building?.buildingName} on tile {site.tile?.id}";
    }

    void FillBuilding(TileData tile, TileView view, StringBuilder heading, List<DevPanelRow> rows)
    {
        if (view.sceneObject.GetComponentInChildren<HouseBuilding>() is { } house)
        {
            var tax = house.taxGenerator;
            heading.Append(CultureInfo.InvariantCulture,
                $"\n{house.buildingName}: population {house.outputAmount}, tax {tax.storedTax.ToSpriteString()} ({tax.GetStorageProgress():0%})");
            if (tax.isReadyToCollectTax) rows.Add(new DevPanelRow($"Collect {tax.storedTax.ToSpriteString()}", () => Collect(house, view)));
        }
        else if (view.sceneObject.GetComponentInChildren<ResourceBuilding>() is { } building)
        {
            heading.Append('\n').Append(building.buildingConfig?.buildingName ?? tile.buildingName);
        }
        if (view.sceneObject.GetComponentInChildren<IDemolishable>() is { isDemolishable: true } demolishable) rows.Add(DemolishRow(demolishable));
    }

    // Through the tile's own tap, as the player collects.
    static string Collect(HouseBuilding house, TileView view)
    {
        if (!house.taxGenerator.isReadyToCollectTax) return $"{house.buildingName}'s tax is not ready";
        var tax = house.taxGenerator.storedTax;
        view.onClick.Invoke();
        return $"collected {tax.ToNameString()} from {house.buildingName}";
    }

    DevPanelRow DemolishRow(IDemolishable demolishable) =>
        new(string.Format(CultureInfo.InvariantCulture, "Demolish ({0:0%} of the cost back)", demolishable.costsRecoveryRate),
            () => Demolish(demolishable));

    // The building comes down first; what it gives back is read right after, so it is what the lowered level pays.
    string Demolish(IDemolishable demolishable)
    {
        if (!demolishable.isDemolishable || demolishable.tile is not { } tile) return "it can't be demolished now";
        demolishable.Demolish();
        var refund = demolishable.GetConstructionCostsRecovered();
        demolitionReward?.Invoke(refund);
        buildingDemolished?.Invoke(tile);
        return $"demolished tile {tile.id}, giving back {string.Join(", ", refund.Select(amount => amount.ToNameString()))}";
    }
}
