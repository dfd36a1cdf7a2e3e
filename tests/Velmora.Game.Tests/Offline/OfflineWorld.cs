using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;

namespace Velmora.Game.Tests.Offline;

/// <summary>
/// A headless game with a bank of Wood, Coal, Plank and Coins (all channels), a global config (speed 50, at most
/// 5 s of play, reports above 60 s, nothing below 10 s, an offline income time of one hour) and a game manager
/// whose object holds the simulator, wired as the game scene wires them. Frames are 0.1 s; the log is kept.
/// </summary>
internal sealed class OfflineWorld : IDisposable
{
    readonly GameWorld _game = new();
    readonly List<LogEntry> _log = [];

    public OfflineWorld(long offlineIncomeSeconds = 3600)
    {
        Log.messageLogged += _log.Add;
        _game.LoadAssets(
            [EconomyContent.Resource("Wood"), EconomyContent.Resource("Coal"), EconomyContent.Resource("Plank"), EconomyContent.Resource("Coins"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: true),
            ("GlobalConfig.json", $$"""
                { "$type": "Velmora.Core.GlobalConfig", "$name": "GlobalConfig",
                  "_offlineIncomeTime": { "_value": { "_scalingType": 1, "_baseValue": {{offlineIncomeSeconds}}, "_scaleStep": 600 }, "_maxLevel": 5 } }
                """),
            ("GameState.json", """{ "$type": "Velmora.Core.GameState", "$name": "GameState" }""")]);
        bank = _game.Get<Bank>("Bank");
        state = _game.Get<GameState>("GameState");

        // Whatever an earlier test left in the engine goes with a discarded runner.
        var scratch = new SceneObject("Scratch");
        Engine.Start(scratch);
        PlatformObject.DestroyImmediate(scratch);
        Engine.timeScale = 1f;

        var obj = new SceneObject("GameManager");
        obj.SetActive(false);
        manager = obj.AddComponent<GameManager>();
        MapViewScene.Fill(manager, ("_config", Get<GlobalConfig>("GlobalConfig")), ("_state", state), ("bank", bank));
        simulator = obj.AddComponent<GameSimulator>();
        MapViewScene.Fill(simulator, ("_config", Get<GlobalConfig>("GlobalConfig")), ("_gameState", state),
            ("_onCurrencyAdded", Get<CurrencyEvent>("Added")), ("_onCurrencySpent", Get<CurrencyEvent>("Spent")));
        simulator.events.OnSimulationResult.AddListener(manager.OnSimulationComplete);
        simulator.events.OnSimulationStart.AddListener(() => starts++);
        simulator.events.OnSimulationEnd.AddListener(() => ends++);
        manager.onOfflineReport.AddListener(() => reports++);
        obj.SetActive(true);
        // After the manager started the engine, whose making writes the scale too.
        Engine.onTimeScaleChanged += RecordScale;
    }

    public GameWorld game => _game;
    public Bank bank { get; }
    public GameState state { get; }
    public GameManager manager { get; }
    public GameSimulator simulator { get; }
    public int starts;
    public int ends;
    public int reports;
    /// <summary>Every time-scale write, with the frame time it happened at.</summary>
    public readonly List<(float scale, float at)> scales = [];

    public IReadOnlyList<LogEntry> log => _log;

    public IEnumerable<string> Messages(LogLevel level) => _log.Where(e => e.level == level).Select(e => e.message);

    public T Get<T>(string name) where T : Platform.Assets.DataAsset => _game.Get<T>(name);

    public CurrencyType Type(string name) => Get<ResourceConfig>(name);

    public double Balance(string name) => bank.Get(Type(name));

    /// <summary>Runs frames until the simulation has ended (or the bound, 10 s of frames, runs out).</summary>
    public void RunUntilIdle() => _game.host.RunUntil(() => !simulator.isSimulationActive, 100);

    public void RunFrames(int count) => _game.host.RunFrames(count);

    void RecordScale() => scales.Add((Engine.timeScale, Time.time));

    public void Dispose()
    {
        Engine.onTimeScaleChanged -= RecordScale;
        Log.messageLogged -= _log.Add;
        Engine.timeScale = 1f;
        _game.Dispose();
    }
}

/// <summary>An engine object that adds (or, with a negative rate, spends) whole units at a steady rate of engine time.</summary>
internal sealed class Trickle(Bank bank, CurrencyType type, double perSecond) : EngineObject
{
    double _owed;

    protected override void OnEngineUpdate(float deltaTime)
    {
        _owed += perSecond * deltaTime;
        double whole = Math.Truncate(_owed);
        if (whole == 0) return;
        _owed -= whole;
        if (whole > 0) bank.Add(new currency(whole, type));
        else bank.Spend(new currency(-whole, type));
    }
}

/// <summary>
/// An engine object that moves goods in whole loads, as carriers do: with a positive rate it makes goods at that
/// rate and banks them a load at a time; with a negative one it fetches a load from the bank whenever it has run
/// out and uses it up at that rate. <see cref="held"/> is what it holds between the bank and the goods' use.
/// </summary>
internal sealed class Courier(Bank bank, CurrencyType type, double perSecond, double load, double heldAtStart) : EngineObject
{
    public double held { get; private set; } = heldAtStart;

    protected override void OnEngineUpdate(float deltaTime)
    {
        if (perSecond > 0)
        {
            held += perSecond * deltaTime;
            if (held < load) return;
            held -= load;
            bank.Add(new currency(load, type));
            return;
        }
        if (held <= 0)
        {
            bank.Spend(new currency(load, type));
            held += load;
        }
        held += perSecond * deltaTime;
    }
}
