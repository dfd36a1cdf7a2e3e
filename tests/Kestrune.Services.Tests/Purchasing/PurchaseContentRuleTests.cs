/*
 * Runs the content validator over the StoreWorld's content folder after adding three flawed files
 * to it, and compares the findings with exact texts. Errors come back in the validator's result,
 * while the offer window that can never open is reported through the log, so the test reads both
 * places.
 */
using Kestrune.Purchasing;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>What the content validator says about products and the store catalogue.</summary>
public class PurchaseContentRuleTests
{
    // The fixture's own products and catalogue are sound, so only the files written here are blamed.
    [Fact]
    public void Store_ids_must_be_in_the_catalogue_catalogue_items_must_be_sellable_and_a_window_never_open_is_warned_of()
    {
        // The world loads its content here and asserts that there are no errors, so the flawed
        // files must be written afterwards.
        using var world = new StoreWorld();
        world.Write("assets/products/Ghost.json", """
            { "$type": "Kestrune.Purchasing.IAPProduct", "$name": "Ghost", "_identifier": "0000000000000000000000000000d001", "_productId": "gold_bar" }
            """);
        world.Write("assets/products/NeverOpen.json", """
            { "$type": "Kestrune.Purchasing.IAPProduct", "$name": "NeverOpen", "_identifier": "0000000000000000000000000000d002", "_timeoutIsDelay": false }
            """);
        world.Write("assets/OtherCatalog.json", """
            { "$type": "Platform.Services.StoreCatalog", "$name": "OtherCatalog", "items": [
              { "id": "gems_big", "type": "Consumable", "price": "4,99" },
              { "id": "gems_huge", "type": "Consumable", "price": "9.99" },
              { "id": "gems_huge", "type": "Consumable", "price": "9.99" },
              { "id": "", "type": "Consumable" } ] }
            """);

        // The three assemblies hold types that the content names; the filter drops findings other
        // than those about catalogues and products.
        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(Kestrune.Common.Util).Assembly, typeof(IAPManager).Assembly, typeof(StoreWorld).Assembly])
            .errors.Where(e => e.message.StartsWith("store catalogue", StringComparison.Ordinal) || e.message.StartsWith("product \"", StringComparison.Ordinal))
            .Select(e => $"{e.file} {e.jsonPath}: {e.message}").ToList();

        // Sorted, so the order in which files are visited does not matter. The first gems_huge
        // entry is not blamed, its repetition at index 2 is.
        Assert.Equal(
        [
            "assets/OtherCatalog.json /items/0: store catalogue \"OtherCatalog\": product \"gems_big\": the price \"4,99\" is not a decimal number of 0 or more written with a point",
            "assets/OtherCatalog.json /items/2: store catalogue \"OtherCatalog\": the id \"gems_huge\" is used by an earlier product",
            "assets/OtherCatalog.json /items/3: store catalogue \"OtherCatalog\": the product has no id",
            "assets/products/Ghost.json /_productId: product \"Ghost\": the store id \"gold_bar\" is in no store catalogue",
        ], errors.Order());
        Assert.Equal(["assets/products/NeverOpen.json at /_timeoutIsDelay: product \"NeverOpen\" has no timer and its timeout is an offer window, so it can never be bought"],
            world.Logged(LogLevel.Warning).Where(m => m.Contains("can never be bought", StringComparison.Ordinal)));
    }
}
