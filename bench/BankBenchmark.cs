/*
 * Measures a currency bank loaded from generated JSON content against a dictionary holding the
 * same balances. Setup must run first: it writes and loads the content, then fills parallel arrays
 * in which index i gives one resource's amount, key and plain value. Both benchmarks walk those
 * arrays, adding and then taking away the same amount, so the balances end each pass where they
 * began. Cleanup disposes the game that Setup created.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrune.Common.Economy;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Bench;

/// <summary>
/// An add and a spend on each of 64 deposits, with all four channels set and one callback registered for every
/// change, against updating a plain dictionary of balances by the same amounts. The bank should cost at most three
/// times the baseline and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BankBenchmark
{
    public const int DepositCount = 64;
    public const double InitialBalance = 1_000;

    BenchGame? _game;
    Bank? _bank;
    currency[] _amounts = [];
    string[] _keys = [];
    double[] _values = [];
    readonly Dictionary<string, double> _balances = new(StringComparer.Ordinal);

    public Bank bank => _bank!;

    public IReadOnlyDictionary<string, double> balances => _balances;

    /// <summary>How often the registered callback heard a change.</summary>
    public int changesHeard { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // Registration comes before LoadContent because the JSON names its types in "$type",
        // BenchResource from this assembly among them.
        TypeRegistry.RegisterAssembly(typeof(Bank).Assembly);
        TypeRegistry.RegisterAssembly(typeof(BankBenchmark).Assembly);
        _game = new BenchGame();
        WriteContent(_game);
        var errors = _game.loop.LoadContent(logEach: false);
        // Any load error stops the run here, before a partly loaded bank can be measured.
        if (errors.count != 0) throw new InvalidOperationException(errors.ToString());

        _bank = _game.loop.assets.Get<Bank>("Bank");
        _amounts = new currency[DepositCount];
        _keys = new string[DepositCount];
        _values = new double[DepositCount];
        for (int i = 0; i < DepositCount; i++)
        {
            _keys[i] = ResourceName(i);
            // Amounts cycle through 1 to 7: index 6 gives 7 and index 7 gives 1 again. The
            // resource is looked up by name, so this has to follow LoadContent.
            _amounts[i] = new currency(1 + i % 7, _game.loop.assets.Get<BenchResource>(_keys[i]));
            _values[i] = _amounts[i];
            _balances[_keys[i]] = InitialBalance;
        }
        // The callback runs as part of the bank's measured work; the dictionary baseline has no
        // counterpart to it.
        _bank.RegisterForChanges(_ => changesHeard++);
    }

    /// <summary>
    /// One name serves as file name, "$name", asset reference and dictionary key, so all four must
    /// come from here; index 7 gives "Resource07".
    /// </summary>
    static string ResourceName(int i) => "Resource" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    static void WriteContent(BenchGame game)
    {
        var deposits = new StringBuilder();
        for (int i = 0; i < DepositCount; i++)
        {
            var name = ResourceName(i);
            game.WriteContent(Path.Combine("assets", name + ".json"), $$"""{ "$type": "{{typeof(BenchResource).FullName}}", "$name": "{{name}}" }""");
            // The comma goes before each entry but the first, which keeps the array valid JSON.
            if (i > 0) deposits.Append(", ");
            deposits.Append($$"""{ "_value": {{InitialBalance}}, "_type": { "$asset": "{{name}}" } }""");
        }
        // These names must match the "$asset" references in Bank.json below.
        foreach (var channel in new[] { "Added", "Spent", "NotSpent", "AmountChanged" })
            game.WriteContent(Path.Combine("assets", channel + ".json"), $$"""{ "$type": "{{typeof(CurrencyEvent).FullName}}", "$name": "{{channel}}" }""");
        game.WriteContent(Path.Combine("assets", "Bank.json"), $$"""
            { "$type": "{{typeof(Bank).FullName}}", "$name": "Bank",
              "_onCurrencyAmountChanged": { "$asset": "AmountChanged" }, "_onCurrencyAdded": { "$asset": "Added" },
              "_onCurrencySpent": { "$asset": "Spent" }, "_onCurrencyNotSpent": { "$asset": "NotSpent" },
              "_initialDeposit": [ {{deposits}} ] }
            """);
    }

    [Benchmark]
    public void BankAddThenSpend()
    {
        var bank = _bank!;
        var amounts = _amounts;
        for (int i = 0; i < amounts.Length; i++)
        {
            bank.Add(amounts[i]);
            bank.Spend(amounts[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public void DictionaryAddThenSpend()
    {
        var balances = _balances;
        var keys = _keys;
        var values = _values;
        for (int i = 0; i < keys.Length; i++)
        {
            // The indexer reads before it writes, so a key that Setup had not seeded would throw.
            // With whole amounts the sums are exact: 1000 + 7 − 7 is 1000 again, without drift
            // over many runs.
            balances[keys[i]] += values[i];
            balances[keys[i]] -= values[i];
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    /// <summary>The game's resources stand in here: a currency type named after its asset.</summary>
    public sealed class BenchResource : CurrencyType
    {
        public override Sprite? icon => null;
        public override string currencyName => name;
        public override string currencyDescription => "";
    }
}
