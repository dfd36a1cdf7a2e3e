using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Holds the eras in order and which one is current, and keeps the one-research-at-a-time rule: the researchable
/// discoveries are those of every era up to the first one that is not over, and only one of them researches at once.
/// </summary>
/// <remarks>
/// The current era is settled on the first frame, after the persisters restored the eras (they run earlier): the
/// first era that is not over, which enters its ongoing stage if it had not been reached.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public partial class ErasController : ComponentInvoker
{
    /// <summary>All eras in order; the first is the starting era.</summary>
    [Serialized] List<EraDefinition> _eras = [];

    /// <summary>The research speed-up price.</summary>
    [Serialized] ErasParamsDefinition? _params = null;

    /// <summary>Raised with the new era once the previous one is over.</summary>
    [Serialized] EraEvent? _onAdvancedToTheNextEra = null;

    public Events eraEvents = new();

    EraDefinition? _current;
    readonly List<Discovery> _discoveries = [];
    Discovery? _researchingDiscovery;

    public IReadOnlyList<EraDefinition> eras => _eras;

    /// <summary>The current era; none when the controller lists no eras.</summary>
    public EraDefinition? current => _current;

    /// <summary>The era after the current one; none at the last.</summary>
    public EraDefinition? next
    {
        get
        {
            int index = _current is null ? -1 : _eras.IndexOf(_current);
            return index >= 0 && index + 1 < _eras.Count ? _eras[index + 1] : null;
        }
    }

    /// <summary>The current era's value, the milestone quest factory's index.</summary>
    public int currentIndex => _current is null ? 0 : (int)_current.era;

    /// <summary>The researchable discoveries, in era order.</summary>
    public IReadOnlyList<Discovery> discoveries => _discoveries;

    public Discovery? researchingDiscovery => _researchingDiscovery;

    /// <summary>The discovery the screens have selected; kept here for them.</summary>
    public Discovery? selectedDiscovery { get; set; }

    public bool isDiscoveryInResearch => _researchingDiscovery is { } discovery && discovery.IsUnderResearch();

    /// <summary>No research runs and the discovery's parents and level allow one.</summary>
    public bool CanResearch(Discovery discovery)
    {
        ArgumentNullException.ThrowIfNull(discovery);
        return !isDiscoveryInResearch && discovery.IsResearchAvailable();
    }

    /// <summary>Starts the discovery's research; the screen has paid its price.</summary>
    public void Research(Discovery discovery)
    {
        ArgumentNullException.ThrowIfNull(discovery);
        _researchingDiscovery = discovery;
        discovery.Research();
    }

    /// <summary>Bound to the discovery-made channel: the research slot is free again.</summary>
    public void OnDiscoveryMade(Booster booster) => _researchingDiscovery = null;

    /// <summary>
    /// The price of finishing the discovery's research now: the speed-up scale at its time left for a discovery
    /// with a price, else zero of the speed-up currency.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller has no research parameters.</exception>
    public currency GetSpeedUpPrice(Discovery discovery)
    {
        ArgumentNullException.ThrowIfNull(discovery);
        var parameters = _params ?? throw new InvalidOperationException($"Eras controller {name} has no research parameters");
        return discovery.upgradePrice > 0
            ? parameters.GetSpeedUpPrice(discovery.researchTimeLeft)
            : new currency(0, parameters.speedUpCurrency);
    }

    /// <summary>
    /// The discoveries of every era up to and including the first one that is not over; the researching one is the
    /// first of them whose research runs.
    /// </summary>
    public void RefreshDiscoveriesList()
    {
        _discoveries.Clear();
        _researchingDiscovery = null;
        foreach (var era in _eras)
        {
            _discoveries.AddRange(era.discoveries);
            if (!era.isOver) break;
        }
        foreach (var discovery in _discoveries)
        {
            if (!discovery.IsUnderResearch()) continue;
            _researchingDiscovery = discovery;
            break;
        }
    }

    /// <summary>
    /// Ends the current era and makes the next one current and ongoing, rebuilds the discovery list, then raises the
    /// advanced channel and scene event with the new era.
    /// </summary>
    /// <exception cref="InvalidOperationException">The current era is the last.</exception>
    public void EndCurrentEra()
    {
        var nextEra = next ?? throw new InvalidOperationException($"{name}: {_current?.name ?? "no era"} is the last era");
        _current!.EnterStage(EraStage.Over);
        _current = nextEra;
        nextEra.EnterStage(EraStage.Ongoing);
        RefreshDiscoveriesList();
        if (_onAdvancedToTheNextEra.IsAlive()) _onAdvancedToTheNextEra.Invoke(nextEra);
        eraEvents.onAdvancedToTheNextEra.Invoke(nextEra);
    }

    protected override void Awake()
    {
        for (int i = 0; i < _eras.Count; i++)
            if (!_eras[i].IsAlive()) throw new InvalidOperationException($"{name}: era {i} is not set");
        _current = _eras.Count > 0 ? _eras[0] : null;
    }

    protected override void Start()
    {
        _current = null;
        foreach (var era in _eras)
        {
            if (era.isOver) continue;
            _current = era;
            break;
        }
        // Every era over: the last one stays current.
        _current ??= _eras.Count > 0 ? _eras[^1] : null;
        if (_current is { status: EraStage.None } first) first.EnterStage(EraStage.Ongoing);
        RefreshDiscoveriesList();
    }
}
