/*
 * Builds a complete throwaway game for the store tests: content files go to a temporary folder, a
 * headless host loads them, and the Store scene supplies the controllers that the tests drive. A
 * test constructs it, optionally changes the store's options through the constructor's action, may
 * write a ledger, and then calls Initialize if it needs the store. Rewards reach the bank through
 * the Collect event and its listener, while Save replaces real saving and listeners on the event
 * channels fill events. Dispose must run, since the log subscription and the folder outlive the
 * object otherwise.
 */
using Kestrune.Common.Economy;
using Kestrune.Purchasing;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Services;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>
/// A headless game with a bank (Coins 100, Gems 0), the store catalogue ("gems_small" consumable at 0.99,
/// "no_ads" non-consumable at 2.99, "starter_pack" that no product sells) and five products, all from content, and a "Purchases" scene object as the
/// shipped scene has it: controller, persister, timed offers and the grant to <c>Bank.Add</c>. Products:
/// <c>Chest</c> free with a one-hour cooldown (two pools), <c>CoinPack</c> for 5 coins, <c>GemPack</c> and
/// <c>NoAds</c> from the store, <c>Offer</c> free in a ten-minute window (<c>Bundle</c>, three pools, is in no list). Saving is a seam: each save is
/// recorded and answered by <see cref="saveResult"/>, or held while <see cref="holdSaves"/> is set.
/// </summary>
internal sealed class StoreWorld : IDisposable
{
    const string Ns = "Kestrune.Purchasing.";
    /// <summary>
    /// A new folder per instance, so files left by one world cannot be loaded by another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-store-tests-" + Guid.NewGuid().ToString("N"));
    readonly List<LogEntry> _log = [];
    readonly List<TaskCompletionSource<bool>> _heldSaves = [];

    /// <summary>
    /// The order is fixed: types are registered and content is written before the load, the log is
    /// recorded before the host starts, and the store options are set before the scene is loaded.
    /// </summary>
    public StoreWorld(Action<LocalStoreOptions>? store = null, string? dataFolder = null)
    {
        contentDirectory = Path.Combine(_folder, "content");
        dataDirectory = dataFolder ?? Path.Combine(_folder, "data");
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        TypeRegistry.RegisterAssembly(typeof(IAPManager).Assembly);
        TypeRegistry.RegisterAssembly(typeof(StoreWorld).Assembly);
        WriteContent();
        Log.messageLogged += Record;
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = dataDirectory,
            contentDirectory = contentDirectory,
            wallClock = clock,
            logToConsole = false,
        }, 0.1f);
        var errors = host.loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
        // The options hang on the service type and not on this world, so the answer is put back to
        // Buy before the caller's action may change it.
        LocalPurchaseService.options.answer = LocalStoreAnswer.Buy;
        store?.Invoke(LocalPurchaseService.options);
        Assert.NotNull(SceneManager.LoadScene("Store"));
        host.RunFrame();
        controller = SceneManager.FindObjectOfType<IAPController>()!;
        offers = SceneManager.FindObjectOfType<IAPTimedOffersController>()!;
        // From here on the controller's saves go to Save, which writes no file.
        controller.saveState = Save;
        foreach (var name in new[] { "Complete", "Failed", "Initiate" })
        {
            var channel = Asset<IAPEvent>(name);
            // The loop variable is fresh on each pass, so each listener keeps its own channel's
            // word.
            channel.RegisterListener(p => events.Add($"{name} {p.name}"));
        }
    }

    public HeadlessHost host { get; }

    public ManualWallClock clock { get; } = new();

    public string contentDirectory { get; }

    public string dataDirectory { get; }

    public IAPController controller { get; }

    public IAPTimedOffersController offers { get; }

    public IAPManager manager => Asset<IAPManager>("IAPManager");

    public Bank bank => Asset<Bank>("Bank");

    public LocalPurchaseService? store => LocalPurchaseService.current;

    /// <summary>"Complete Chest", "Failed GemPack", "Initiate CoinPack" as the channels were raised.</summary>
    public List<string> events { get; } = [];

    /// <summary>
    /// Counts requested saves, so those held or answered false are included.
    /// </summary>
    public int saves { get; private set; }

    public bool saveResult { get; set; } = true;

    /// <summary>
    /// Looked at when a save is requested; clearing it does not answer those already held.
    /// </summary>
    public bool holdSaves { get; set; }

    /// <summary>Writes the store's record as an earlier session left it: open transactions and owned products.</summary>
    public void WriteLedger(string[] unconfirmed, string[] owned)
    {
        // For gems_small alone this yields one entry with transaction t0; ids count up from 0.
        var entries = string.Join(", ", unconfirmed.Select((id, i) => $$"""{ "transaction": "t{{i}}", "product": "{{id}}" }"""));
        var ownedIds = string.Join(", ", owned.Select(id => $"\"{id}\""));
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(Path.Combine(dataDirectory, LocalStoreOptions.DefaultFileName), $$"""{ "unconfirmed": [ {{entries}} ], "owned": [ {{ownedIds}} ] }""");
    }

    public IAPProduct Product(string name) => Asset<IAPProduct>(name);

    public T Asset<T>(string name) where T : Platform.Assets.DataAsset => host.loop.assets.Get<T>(name);

    public double Held(string currency) => bank.Get(Asset<StoreResource>(currency));

    public IEnumerable<string> Logged(LogLevel level)
    {
        // Copied to a list inside the lock, so callers can enumerate it while further messages
        // arrive.
        lock (_log) return [.. _log.Where(e => e.level == level).Select(e => e.message)];
    }

    public void Frames(int count = 1) => host.RunFrames(count);

    /// <summary>Initializes purchasing and runs the frame on which the store answers.</summary>
    public void Initialize()
    {
        controller.Initialize();
        Frames(2);
    }

    /// <summary>Answers the saves held so far.</summary>
    public void ReleaseSaves(bool result)
    {
        // The results go to the purchases waiting on them, and the list is then emptied because a
        // task completion source throws when its result is set twice.
        foreach (var save in _heldSaves) save.SetResult(result);
        _heldSaves.Clear();
        Frames(2);
    }

    Task<bool> Save()
    {
        saves++;
        // saveResult is read at this moment, so a later change does not alter an answer already
        // given.
        if (!holdSaves) return Task.FromResult(saveResult);
        var held = new TaskCompletionSource<bool>();
        _heldSaves.Add(held);
        return held.Task;
    }

    void Record(LogEntry entry)
    {
        lock (_log) _log.Add(entry);
    }

    public void Dispose()
    {
        // The host goes first, so messages from its shutdown are still recorded and the folder is
        // deleted after the host is done with it.
        host.Dispose();
        Log.messageLogged -= Record;
        // An IOException, such as for a file still in use, leaves the folder behind and does not
        // fail the test. A data folder passed to the constructor is not deleted, unless it lies
        // inside this one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Writes a content file (path relative to the content folder).</summary>
    public void Write(string relativePath, string json)
    {
        var path = Path.Combine(contentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    void WriteContent()
    {
        foreach (var sub in new[] { "assets", "scenes", "templates" }) Directory.CreateDirectory(Path.Combine(contentDirectory, sub));
        foreach (var name in new[] { "Coins", "Gems" })
            Write($"assets/types/{name}.json", $$"""{ "$type": "Kestrune.Services.Tests.Purchasing.StoreResource", "$name": "{{name}}" }""");
        Write("assets/Bank.json", """
            { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank",
              "_initialDeposit": [ { "_value": 100, "_type": { "$asset": "Coins" } }, { "_value": 0, "_type": { "$asset": "Gems" } } ] }
            """);
        Write("assets/StoreCatalog.json", """
            { "$type": "Platform.Services.StoreCatalog", "$name": "StoreCatalog", "items": [
              { "id": "gems_small", "type": "Consumable", "price": "0.99", "priceText": "0.99 EUR" },
              { "id": "no_ads", "type": "NonConsumable", "price": "2.99", "priceText": "2.99 EUR" },
              { "id": "starter_pack", "type": "Consumable", "price": "1.99", "priceText": "1.99 EUR" } ] }
            """);
        foreach (var name in new[] { "Initiate", "Complete", "Failed" })
            Write($"assets/events/{name}.json", $$"""{ "$type": "{{Ns}}IAPEvent", "$name": "{{name}}" }""");
        Write("assets/events/Metadata.json", $$"""{ "$type": "{{Ns}}IAPMetadataEvent", "$name": "Metadata" }""");
        Write("assets/events/Collect.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Collect" }""");
        Write("assets/events/FreeBadge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "FreeBadge" }""");
        Write("assets/IAPManager.json", $$"""{ "$type": "{{Ns}}IAPManager", "$name": "IAPManager" }""");
        Write("assets/IAPState.json", $$"""{ "$type": "{{Ns}}IAPProductStateCollection", "$name": "IAPState" }""");
        Product("Chest", "0000000000000000000000000000c001", "", 0, 3600, true, """
            { "count": { "_baseValue": 5 }, "items": [ { "$asset": "Gems" } ] }, { "count": { "_baseValue": 20 }, "items": [ { "$asset": "Coins" } ] }
            """, badge: true);
        // Carries the same store id as GemPack, but its cost of 5 coins makes it a bank purchase;
        // a store delivery of gems_small goes to GemPack.
        Product("CoinPack", "0000000000000000000000000000c002", "gems_small", 5, 0, true, """{ "count": { "_baseValue": 10 }, "items": [ { "$asset": "Gems" } ] }""");
        Product("GemPack", "0000000000000000000000000000c003", "gems_small", 0, 0, true, """{ "count": { "_baseValue": 50 }, "items": [ { "$asset": "Gems" } ] }""");
        Product("NoAds", "0000000000000000000000000000c004", "no_ads", 0, 0, true, """{ "count": { "_baseValue": 1 }, "items": [ { "$asset": "Gems" } ] }""");
        // Not a delay: the 600 seconds are the window in which it can be bought, so it stays
        // closed until started.
        Product("Offer", "0000000000000000000000000000c005", "", 0, 600, false, """{ "count": { "_baseValue": 30 }, "items": [ { "$asset": "Coins" } ] }""");
        // Listed in neither the controller nor the persister; its three pools give reward text an
        // uneven last row.
        Product("Bundle", "0000000000000000000000000000c006", "", 0, 0, true, """
            { "count": { "_baseValue": 5 }, "items": [ { "$asset": "Gems" } ] }, { "count": { "_baseValue": 20 }, "items": [ { "$asset": "Coins" } ] },
            { "count": { "_baseValue": 7 }, "items": [ { "$asset": "Gems" } ] }
            """);
        // Shared by controller and persister, so the products on sale are also those whose state
        // is kept.
        const string products = """[ { "$asset": "Chest" }, { "$asset": "CoinPack" }, { "$asset": "GemPack" }, { "$asset": "NoAds" }, { "$asset": "Offer" } ]""";
        // Collect leads to the bank through the listener's call of Add. The offer entry names
        // Chest as sub-product, which lets the offer be ended by the chest.
        Write("scenes/Store.scene.json", $$"""
            { "objects": [ { "name": "Purchases", "components": [
              { "$type": "{{Ns}}IAPController", "_iapManager": { "$asset": "IAPManager" }, "_bank": { "$asset": "Bank" },
                "_metadataEvent": { "$asset": "Metadata" }, "_initiatePurchaseEvent": { "$asset": "Initiate" },
                "_onPurchaseCompleteEvent": { "$asset": "Complete" }, "_onPurchaseFailedEvent": { "$asset": "Failed" },
                "_collectPurchasedContentEvent": { "$asset": "Collect" }, "_products": {{products}} },
              { "$type": "{{Ns}}IAPStatePersister", "_state": { "$asset": "IAPState" }, "_elements": {{products}} },
              { "$type": "{{Ns}}IAPTimedOffersController", "_iapManager": { "$asset": "IAPManager" },
                "_offers": [ { "product": { "$asset": "Offer" }, "subProducts": [ { "$asset": "Chest" } ] } ] },
              { "$type": "Kestrune.Common.Economy.RewardEventListener", "_event": { "$asset": "Collect" },
                "_response": { "calls": [ { "target": { "$asset": "Bank" }, "method": "Add" } ] } } ] } ] }
            """);
    }

    /// <summary>
    /// coins is the cost, with 0 for free or store products; timeout is in seconds, a cooldown when
    /// isDelay is true and an offer window otherwise. pools holds comma-separated JSON objects
    /// without the outer brackets.
    /// </summary>
    void Product(string name, string identifier, string storeId, int coins, int timeout, bool isDelay, string pools, bool badge = false)
    {
        // Brings its own trailing comma, so leaving it out keeps the JSON valid.
        var badgeField = badge ? """ "_badge": { "$asset": "FreeBadge" }, """ : "";
        // isDelay is spelled out because C# would print True or False, which JSON rejects.
        Write($"assets/products/{name}.json", $$"""
            { "$type": "{{Ns}}IAPProduct", "$name": "{{name}}", "_identifier": "{{identifier}}", "DisplayName": { "default": "{{name}} deal" },
              "UnlockCost": { "_value": {{coins}}, "_type": { "$asset": "Coins" } }, "_metadataEvent": { "$asset": "Metadata" }, {{badgeField}}
              "_productId": "{{storeId}}", "_timeout": {{timeout}}, "_timeoutIsDelay": {{(isDelay ? "true" : "false")}}, "_pool": [ {{pools}} ] }
            """);
    }
}
