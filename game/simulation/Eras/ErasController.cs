using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Holds the eras in order and which one is current, fills the current era's chapters from milestone claims,
/// announces chapters passed, wonders and the next era becoming available, and keeps the one-research-at-a-time
/// rule: the researchable discoveries are those of every era up to the first one that is not over, and only one of
/// them researches at once.
/// </summary>
/// <remarks>
/// The current era is settled on the first frame, after the persisters restored the eras (they run earlier): the
/// first era that is not over, which enters its ongoing stage if it had not been reached.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public partial class ErasController : ComponentInvoker
{
    [Serialized] Bank? _bank = null;

    /// <summary>All eras in order; the first is the starting era.</summary>
    [Serialized] List<EraDefinition> _eras = [];

    /// <summary>The milestone quests; its live count decides whether a claim fills the whole chapter. None counts as no quests.</summary>
    [Serialized] QuestController? _milestonesController = null;

    /// <summary>The research speed-up price.</summary>
    [Serialized] ErasParamsDefinition? _params = null;

    [Serialized] EraEvent? _onWorldWonderAvailable = null;

    /// <summary>The current era's progress, 0..1, after every claim and era change.</summary>
    [Serialized] FloatEvent? _onEraProgress = null;

    [Serialized] EraEvent? _onNewEraAvailable = null;

    /// <summary>Raised with the new era once the previous one is over.</summary>
    [Serialized] EraEvent? _onAdvancedToTheNextEra = null;

    /// <summary>Gameplay began: the start's chapter fill and checks.</summary>
    [Serialized] Event? _onGameplayStartEvent = null;

    [Serialized] EraChapterEvent? _onEraChapterComplete = null;

    /// <summary>Raised with each chapter that begins after another.</summary>
    [Serialized] EraChapterEvent? _onEraChapterUp = null;

    public Events eraEvents = new();

    EraDefinition? _current;
    readonly List<Discovery> _discoveries = [];
    Discovery? _researchingDiscovery;
    Callback? _onGameplayStart;

    public IReadOnlyList<EraDefinition> eras => _eras;

    /// <summary>The current era; none when the controller lists no eras.</summary>
    public EraDefinition? current => _current;

    /// <summary>The era after the current one; none at the last.</summary>
    public EraDefinition? next => _current?.next;

    /// <summary>The current era's value, the milestone quest factory's index.</summary>
    public int currentIndex => _current is null ? 0 : (int)_current.era;

    /// <summary>The current era's wonders while it is ongoing, else the next era's.</summary>
    public IReadOnlyList<ConstructionPlan> worldWonders =>
        _current is { isOngoing: true } ongoing ? ongoing.worldWonders : next?.worldWonders ?? [];

    /// <summary>The researchable discoveries, in era order.</summary>
    public IReadOnlyList<Discovery> discoveries => _discoveries;

    public Discovery? researchingDiscovery => _researchingDiscovery;

    /// <summary>The discovery the screens have selected; kept here for them.</summary>
    public Discovery? selectedDiscovery { get; set; }

    public bool isDiscoveryInResearch => _researchingDiscovery is { } discovery && discovery.IsUnderResearch();

    int liveQuestCount => _milestonesController.IsAlive() ? _milestonesController.activeQuestCount : 0;

    /// <summary>
    /// A milestone quest was claimed: one more in the current chapter. A passed chapter is announced, the next era
    /// checked and the next chapter begun. While the claimed quest is the last one live (or none is), claims repeat,
    /// so a chapter whose quests ran out fills up at once. The era's progress is raised at the end.
    /// </summary>
    public void OnMilestoneQuestClaimed(Quest? quest)
    {
        if (_current is not { } era) return;
        while (era.chapter is { } chapter)
        {
            bool counted = chapter.Increment();
            if (chapter.isComplete)
            {
                if (_onEraChapterComplete.IsAlive()) _onEraChapterComplete.Invoke(chapter);
                CheckNextEraAvailable();
                if (era.EnterNextChapter() is { } up && _onEraChapterUp.IsAlive()) _onEraChapterUp.Invoke(up);
                break;
            }
            // A refused count would never reach the target: repeating it could not end.
            if (!counted || liveQuestCount > 1) break;
        }
        RaiseProgress();
    }

    /// <summary>
    /// Gameplay began: without live milestone quests the current chapter fills; then the progress, the wonders and
    /// the next era are told.
    /// </summary>
    public void OnGameplayStart()
    {
        if (liveQuestCount == 0 && _current?.chapter is { isComplete: false }) OnMilestoneQuestClaimed(null);
        RaiseProgress();
        CheckWorldWonderAvailable();
        CheckNextEraAvailable();
    }

    /// <summary>
    /// The current era may be left: every chapter complete, a next era with chapters, and the bank holding the
    /// population target (asked silently, and never spent).
    /// </summary>
    public bool IsNextEraAvailable()
    {
        if (_current is not { } era || !era.CanProgressToNextEra()) return false;
        var target = era.populationTarget;
        // A target of 0 never offers the next era; checked first, since an amount without a type has no deposit.
        return target > 0 && _bank.IsAlive() && _bank.CanSpend(target);
    }

    public void CheckNextEraAvailable()
    {
        if (!IsNextEraAvailable()) return;
        var nextEra = next!;
        if (_onNewEraAvailable.IsAlive()) _onNewEraAvailable.Invoke(nextEra);
        eraEvents.onNewEraAvailable.Invoke(nextEra);
    }

    public void CheckWorldWonderAvailable()
    {
        if (_current is not { } era || !era.CanStartWonderConstruction()) return;
        if (_onWorldWonderAvailable.IsAlive()) _onWorldWonderAvailable.Invoke(era);
        eraEvents.onWorldWonderAvailable.Invoke(era);
    }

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
    /// Ends the current era and makes the next one current and ongoing (its first chapter begins), rebuilds the
    /// discovery list, then tells the new chapter, the new era's progress and the new era. The town hall has paid
    /// the entry; unless the era may be left (<see cref="EraDefinition.CanProgressToNextEra"/>) it only warns.
    /// </summary>
    public void EndCurrentEra()
    {
        if (_current is not { } ending || !ending.CanProgressToNextEra())
        {
            Log.Warning($"{name}: {_current?.name ?? "no era"} can't be left yet: its chapters are not all complete, or no next era with chapters follows", this);
            return;
        }
        var nextEra = ending.next!;
        ending.EnterStage(EraStage.Over);
        _current = nextEra;
        nextEra.EnterStage(EraStage.Ongoing);
        RefreshDiscoveriesList();
        if (nextEra.chapter is { } chapter && _onEraChapterUp.IsAlive()) _onEraChapterUp.Invoke(chapter);
        RaiseProgress();
        if (_onAdvancedToTheNextEra.IsAlive()) _onAdvancedToTheNextEra.Invoke(nextEra);
        eraEvents.onAdvancedToTheNextEra.Invoke(nextEra);
    }

    protected override void Awake()
    {
        for (int i = 0; i < _eras.Count; i++)
            if (!_eras[i].IsAlive()) throw new InvalidOperationException($"{name}: era {i} is not set");
        _current = _eras.Count > 0 ? _eras[0] : null;
        if (_onGameplayStartEvent.IsAlive()) _onGameplayStartEvent.RegisterListener(_onGameplayStart = OnGameplayStart);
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

    protected override void OnDestroy()
    {
        if (_onGameplayStart is not null && _onGameplayStartEvent.IsAlive()) _onGameplayStartEvent.UnregisterListener(_onGameplayStart);
        _onGameplayStart = null;
        base.OnDestroy();
    }

    void RaiseProgress()
    {
        if (_onEraProgress.IsAlive() && _current is { } era) _onEraProgress.Invoke(era.progress);
    }
}
