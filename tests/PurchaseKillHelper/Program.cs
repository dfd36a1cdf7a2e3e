using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.Purchasing;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Services;
using Velmora.App;

// The shipped game, headless on the given data folder, with the local store answering Buy. Arguments: the data
// folder and a mode.
//   asked, recorded, confirming: buys the coin chest and stops at that moment of the purchase (the pending flag
//     saved and the store asked; the bought transaction written; the grant saved, before the store is told), prints
//     "reached MODE" and waits to be killed.
//   settle: lets the store deliver what it holds, buys the chest if it never was, and ends once nothing is open.
//   report: with the store never initializing (so nothing is delivered), prints the saved purchase count, the coins
//     and the pending flag.
// Before buying it prints "coins N", the balance the chest's coins are added to.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PurchaseKillHelper DATA_DIR asked|recorded|confirming|settle|report");
    return 2;
}
string mode = args[1];
var content = Path.Combine(AppContext.BaseDirectory, "content");
using var host = new HeadlessHost(new PlatformOptions
{
    applicationFolder = Launcher.ApplicationFolder,
    dataDirectory = Path.GetFullPath(args[0]),
    contentDirectory = content,
    logToConsole = false,
});
var store = LocalPurchaseService.options;
store.answer = LocalStoreAnswer.Buy;
store.failInitialization = mode == "report";
store.onAsked = _ => StopAt("asked");
store.onRecorded = _ => StopAt("recorded");
store.onConfirming = _ => StopAt("confirming");
if (!Launcher.Boot(host.loop, ProjectSettings.Read(content).bootstrapScene, TextWriter.Null, Console.Error)) return 1;

var manager = host.loop.assets.Get<IAPManager>("IAPManager");
var chest = host.loop.assets.Get<IAPProduct>("CoinChest");
var bank = host.loop.assets.Get<Bank>("Bank");
var coins = host.loop.assets.Get<CurrencyType>("Coins");
bool attempted = false;
manager.onPurchasingInitialized += _ => attempted = true;
if (!RunUntil(() => attempted)) return Fail("purchasing never initialized");
var controller = SceneManager.FindObjectOfType<IAPController>()!;

if (mode == "report")
{
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"count {chest.purchaseCount}"));
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coins {(double)bank.Get(coins)}"));
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pending {chest.pendingPurchase}"));
    return 0;
}

// What the store delivers again is granted, saved and confirmed first.
bool Settled() => controller.pendingPurchase is null && controller.awaitingSave == 0 && LocalPurchaseService.current!.unconfirmed.Count == 0;
if (!RunUntil(Settled)) return Fail("the deliveries at start never settled");
if (chest.purchaseCount == 0)
{
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coins {(double)bank.Get(coins)}"));
    Console.Out.Flush();
    controller.BeginPurchase(chest);
    if (!RunUntil(() => chest.purchaseCount > 0 && Settled())) return Fail("the purchase never ended");
}
Console.Out.WriteLine("settled");
return 0;

// Frames, bounded by real time: saves are written off the main thread.
bool RunUntil(Func<bool> done) => SpinWait.SpinUntil(() =>
{
    host.RunFrame();
    return done();
}, TimeSpan.FromSeconds(60));

int Fail(string why)
{
    Console.Error.WriteLine(why);
    return 1;
}

void StopAt(string point)
{
    if (point != mode) return;
    Console.Out.WriteLine("reached " + point);
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}
