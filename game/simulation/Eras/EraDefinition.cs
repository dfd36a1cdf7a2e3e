using System.Collections;
using System.Globalization;
using Kestrune.Analytics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Rendering;
using Platform.Serialization;
using TextStyle = Kestrune.UI.TextStyle;

namespace Velmora.Core;

/// <summary>
/// The config of one era: which era it is, how it is shown, what it takes to leave it, its neighbours, its chapters
/// and discovery tree, and the buildings and resources it introduces. Its stage (not reached, ongoing, over) and
/// current chapter are run-time state, saved with its discoveries in the era's own store.
/// </summary>
public class EraDefinition : ConfigBase, IPersistable<EraState>, IPersistingEnumerable<Discovery, EraState>, IAnalyticsLoggable
{
    [Serialized] Era _era = default;

    /// <summary>The era's name as the player reads it.</summary>
    [Serialized] LocalizableString _eraName = default;

    /// <summary>The short badge the HUD shows.</summary>
    [Serialized] string _badgeText = "";

    [Serialized] LocalizableString _localizedDescription = default;

    [Serialized] Sprite? _icon = null;

    /// <summary>The population the bank must hold before the next era is offered; 0 never offers it.</summary>
    [Serialized] currency _populationTarget = default;

    /// <summary>The price of entering this era, paid by the town hall when the previous era ends.</summary>
    [Serialized] currency[] _cost = [];

    [Serialized] EraDefinition? _previousEra = null;

    /// <summary>The era after this one; none for the last.</summary>
    [Serialized] EraDefinition? _nextEra = null;

    /// <summary>The chapters, filled in order by milestone claims.</summary>
    [Serialized] List<EraChapter> _chapters = [];

    /// <summary>The era's discovery tree.</summary>
    [Serialized] List<Discovery> _discoveries = [];

    /// <summary>The buildings the era introduces.</summary>
    [Serialized] List<BuildingConfig> _buildings = [];

    /// <summary>The resources the era introduces.</summary>
    [Serialized] List<ResourceConfig> _resources = [];

    readonly List<IConfigBasicInfo> _eraItems = [];
    readonly List<ConstructionPlan> _worldWonders = [];
    EraStage _eraStage;
    EraChapter? _chapter;
    int _chapterIndex;
    int _target;

    public event IPersistable<EraState>.OnChangedCallback? onStateChanged;

    /// <summary>Discoveries are designer data, never added at run time: never raised.</summary>
    public event Action<Discovery>? onElementAdded
    {
        add { }
        remove { }
    }

    public Era era => _era;

    public string eraName => _eraName.localizedString;

    public string badgeText => _badgeText ?? "";

    public string description => _localizedDescription.localizedString;

    public Sprite? icon => _icon;

    public currency populationTarget => _populationTarget;

    public IReadOnlyList<currency> cost => _cost ?? [];

    public EraDefinition? previous => _previousEra;

    public EraDefinition? next => _nextEra;

    public IReadOnlyList<EraChapter> chapters => _chapters ??= [];

    /// <summary>The current chapter; none when the era has no chapters.</summary>
    public EraChapter? chapter => _chapter;

    public int chapterIndex => _chapterIndex;

    /// <summary>The claims all chapters take together.</summary>
    public int target => _target;

    public IReadOnlyList<Discovery> discoveries => _discoveries;

    /// <summary>The construction plans of the era's wonders, in building order.</summary>
    public IReadOnlyList<ConstructionPlan> worldWonders => _worldWonders;

    public IReadOnlyList<BuildingConfig> buildings => _buildings;

    public IReadOnlyList<ResourceConfig> resources => _resources;

    /// <summary>The buildings, then the resources.</summary>
    public IReadOnlyList<IConfigBasicInfo> eraItems => _eraItems;

    public EraStage status => _eraStage;

    /// <summary>The era has been reached.</summary>
    public bool isDiscovered => _eraStage > EraStage.None;

    public bool isOngoing => _eraStage == EraStage.Ongoing;

    public bool isOver => _eraStage == EraStage.Over;

    public bool isPrehistoric => _era == Era.PrehistoricAge;

    /// <summary>The era has chapters to fill; one without is not ready to be entered.</summary>
    public bool isContentReady => chapters.Count > 0;

    /// <summary>Every chapter has reached its target.</summary>
    public bool isComplete => chapters.All(c => c.IsAlive() && c.isComplete);

    public int questsCompleted => GetCurrentEraProgressCount();

    /// <summary>The share of all chapters' claims made, 0..1; 0 for an era without chapters.</summary>
    public float progress => _target > 0 ? (float)GetCurrentEraProgressCount() / _target : 0f;

    public string progressDisplay => string.Format(CultureInfo.CurrentCulture, "{0}/{1}", GetCurrentEraProgressCount(), _target);

    /// <summary>The claims counted in all chapters; one not yet activated counts 0.</summary>
    public int GetCurrentEraProgressCount()
    {
        int count = 0;
        foreach (var chapter in chapters)
            if (chapter.IsAlive() && chapter.counter > 0) count += chapter.counter;
        return count;
    }

    public int GetDiscoveriesCount() => _discoveries.Count;

    public int GetUnlockedDiscoveriesCount() => _discoveries.Count(d => d.IsAlive() && d.IsActive());

    /// <summary>
    /// Moves the era on to a later stage; entering Ongoing activates the current chapter. A lower or the same stage is
    /// refused with a warning.
    /// </summary>
    public void EnterStage(EraStage stage)
    {
        if (stage <= _eraStage)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "You cannot set stage {0} that is lower than current {1}", stage, _eraStage), this);
            return;
        }
        _eraStage = stage;
        if (stage == EraStage.Ongoing) _chapter?.ActivateChapter();
        RaiseStateChanged();
    }

    /// <summary>Activates the chapter after the current one and returns it; none after the last.</summary>
    public EraChapter? EnterNextChapter()
    {
        if (_chapterIndex + 1 >= chapters.Count) return null;
        _chapterIndex++;
        _chapter = chapters[_chapterIndex];
        _chapter.ActivateChapter();
        RaiseStateChanged();
        return _chapter;
    }

    /// <summary>
    /// Always in the prehistoric era; otherwise only while the era is ongoing, has wonders and every one of them may
    /// still be started, so one built wonder closes the era's choice.
    /// </summary>
    public bool CanStartWonderConstruction()
    {
        if (isPrehistoric) return true;
        return isOngoing && _worldWonders.Count > 0 && _worldWonders.All(plan => plan.IsPlanAvailable());
    }

    /// <summary>Every chapter is complete and a next era with chapters exists.</summary>
    public bool CanProgressToNextEra() => isComplete && _nextEra.IsAlive() && _nextEra.isContentReady;

    public void Persist(EraState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Stage = _eraStage;
        state.ChapterIndex = _chapterIndex;
    }

    /// <summary>
    /// Takes the saved stage and chapter index, raising nothing. An era without chapters has no current chapter; an
    /// index outside the chapters (content lost some) is held to the nearest chapter with a warning.
    /// </summary>
    public void Restore(EraState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _eraStage = state.Stage;
        if (chapters.Count == 0)
        {
            _chapterIndex = 0;
            _chapter = null;
            return;
        }
        _chapterIndex = SavedLevel.Clamp(state.ChapterIndex, 0, chapters.Count - 1, $"Era {name} (store {state.name})", this, "chapter index");
        _chapter = chapters[_chapterIndex];
    }

    /// <summary>Restores each discovery from its element, when the store holds one.</summary>
    public void RestoreState(EraState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (var discovery in _discoveries)
        {
            if (!discovery.IsAlive()) continue;
            if (state.TryGetState(state.KeyOf(discovery), out var saved) && saved is not null) discovery.Restore(saved);
        }
    }

    public IEnumerator<Discovery> GetEnumerator() => _discoveries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The name in the warning style; once reached (and not prehistoric) followed by the stage, styled as disabled
    /// when over, else as normal text.
    /// </summary>
    public override string ToString()
    {
        if (string.IsNullOrEmpty(eraName)) return "";
        var shown = TextStyle.Style(eraName, TextStyle.Warning);
        if (!isDiscovered || isPrehistoric) return shown;
        var stage = string.Format(CultureInfo.InvariantCulture, "({0})", _eraStage);
        return shown + " " + TextStyle.Style(stage, isOver ? TextStyle.Disabled : TextStyle.Normal);
    }

    public string GetEventName() => "enteredNewEra";

    public string GetEventValue() => _eraName.@default ?? "";

    protected override void OnReset()
    {
        base.OnReset();
        _eraStage = EraStage.None;
        _chapterIndex = 0;
        _chapter = chapters.Count > 0 ? chapters[0] : null;
        _target = chapters.Sum(c => c.IsAlive() ? c.target : 0);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _eraItems.Clear();
        _worldWonders.Clear();
        foreach (var building in _buildings)
        {
            if (!building.IsAlive()) continue;
            _eraItems.Add(building);
            if (building.type == BuildingType.Wonder && building.constructionPlan.IsAlive()) _worldWonders.Add(building.constructionPlan);
        }
        foreach (var resource in _resources)
            if (resource.IsAlive()) _eraItems.Add(resource);
    }

    void RaiseStateChanged() => onStateChanged?.Invoke(this);
}
