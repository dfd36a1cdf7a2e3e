using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// The exploration of one tile: the explorer walks there, a wall-clock timer clears the land (the fog lifts in five
/// steps), and once it is done the player claims the tile. Saves its state and deadline in the buildings state, so
/// the clearing runs on while the game is closed.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public partial class TileExplorationSite : ComponentInvoker, IPersistable<BuildingsState>
{
    const int FogSteps = 5;

    [Serialized] Events _events = new();
    [Serialized] SceneObject? _treasureChestModel = null;
    [Serialized] SceneObject? _resourcesBoxModel = null;

    ExplorationState _explorationState;
    TileData? _tile;
    readonly Kestrune.Common.Timer _timer = new();
    TimeSpan _duration;
    int _visibilityStep;
    bool _started;

    readonly Action _begin;
    readonly Action _clearDone;
    readonly Action _finishNow;

    public TileExplorationSite()
    {
        _begin = Begin;
        _clearDone = ClearDone;
        _finishNow = FinishNow;
    }

    public event IPersistable<BuildingsState>.OnChangedCallback? onStateChanged;

    [Resolve] public MapExplorationController? ec { get; set; }

    [Resolve] public FogOfWarRenderer? fow { get; set; }

    public Events events => _events;

    public ExplorationState state => _explorationState;

    public TileData? tile => _tile;

    public double durationSeconds => _duration.TotalSeconds;

    /// <summary>The time left while the timer runs, else the whole duration.</summary>
    public TimeSpan remainigTime => _timer.active ? _timer.timeLeft : _duration;

    /// <summary>The timer's deadline; the minimum date before it first starts.</summary>
    public DateTime deadline => _timer.timeout;

    public bool isTimerRunning => _timer.active;

    public bool isExplorationStarted => _explorationState == ExplorationState.Exploring;

    public bool isClearingDone => _explorationState == ExplorationState.Ready;

    /// <summary>Takes the tile: stands on it, becomes its object, and takes its exploration time.</summary>
    public void SetTile(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        _tile = tile;
        transform.position = tile.position;
        tile.SetTileObject(this);
        if (ec.IsAlive() && ec.landPrice is { } price) _duration = price.GetPrice(tile).duration;
        else Log.Warning($"{name}: no exploration controller with a land price; tile {tile.id} clears at once", this);
    }

    /// <summary>The state after <paramref name="from"/>: the next one for Initial to Ready, else Initial.</summary>
    public static ExplorationState GetNextState(ExplorationState from) =>
        from is > ExplorationState.None and <= ExplorationState.Ready ? from + 1 : ExplorationState.Initial;

    /// <summary>Finishes the clearing at once: a walking explorer is placed on the tile first. Nothing once Ready.</summary>
    public void FinishNow()
    {
        if (_explorationState >= ExplorationState.Ready) return;
        if (_explorationState == ExplorationState.Initial) TeleportExplorer();
        _timer.Reset();
        EnterState(ExplorationState.Ready);
    }

    /// <summary>
    /// Moves the deadline <paramref name="bySeconds"/> earlier, starting the clearing first when it had not begun;
    /// a deadline reached finishes now. Nothing once Ready.
    /// </summary>
    public void Shorten(double bySeconds)
    {
        if (_explorationState >= ExplorationState.Ready) return;
        if (!_timer.active)
        {
            BeginClearing();
            if (_explorationState == ExplorationState.Initial) TeleportExplorer();
        }
        _timer.ShortenTimeout(bySeconds, _finishNow);
    }

    /// <summary>The player claims the cleared tile.</summary>
    public void ClaimTile() => EnterState(ExplorationState.Claimed);

    /// <summary>The timer ran out.</summary>
    public void ClearDone()
    {
        // A restored deadline can pass before the site's own start; the start enters the state then.
        if (!_started) _explorationState = ExplorationState.Ready;
        else EnterState(ExplorationState.Ready);
    }

    public void Persist(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_tile is null) return;
        if (_explorationState == ExplorationState.Claimed)
        {
            state.Remove(_tile.id);
            return;
        }
        var entry = state.GetState(_tile.id, static () => new ProductionBuildingState());
        entry.Tier = (int)_explorationState;
        entry.StorageAmount = (_timer.active ? _timer.timeout : WallClock.ToLocal(WallClock.utcNow + _duration)).Ticks;
    }

    /// <summary>
    /// Reads the saved state: a walk in progress resumes as clearing (no explorer is sent again), and a clearing
    /// resumes towards its saved deadline. A state or deadline out of range is logged and read as Ready.
    /// </summary>
    public void Restore(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_tile is null || !state.TryGetState(_tile.id, out var entry) || entry is null) return;
        if (entry.Tier is < (int)ExplorationState.None or > (int)ExplorationState.Claimed)
        {
            Log.Error($"{state.name}, tile {_tile.id}: exploration state {entry.Tier} is not 0 to 4; read as Ready", this);
            _explorationState = ExplorationState.Ready;
            return;
        }
        _explorationState = (ExplorationState)entry.Tier;
        if (_explorationState == ExplorationState.Initial) _explorationState = ExplorationState.Exploring;
        if (_explorationState != ExplorationState.Exploring) return;
        if (entry.StorageAmount is <= 0 or > 3155378975999999999L)
        {
            Log.Error($"{state.name}, tile {_tile.id}: exploration deadline {entry.StorageAmount} is not a date; read as Ready", this);
            _explorationState = ExplorationState.Ready;
            return;
        }
        _timer.Restart(new DateTime(entry.StorageAmount), _duration.TotalSeconds, _clearDone);
    }

    protected override void Start()
    {
        HideModels();
        Invoke(_begin, NextFrame);
    }

    protected override void LateUpdate()
    {
        if (_tile is null) return;
        float progress = _explorationState == ExplorationState.Ready ? 1f : _timer.progress;
        _events.onClearingProgress.Invoke(progress);
        int step = (int)MathF.Floor(progress * FogSteps);
        if (step == _visibilityStep) return;
        _visibilityStep = step;
        if (fow.IsAlive()) fow.UpdateCell(_tile.position, progress, -1f);
    }

    protected override void OnDestroy() => _timer.Cancel();

    void Begin()
    {
        _started = true;
        if (_explorationState == ExplorationState.None) _explorationState = ExplorationState.Initial;
        else if (_explorationState is ExplorationState.Ready or ExplorationState.Claimed) _events.onClearingStarted.Invoke();
        EnterState(_explorationState);
    }

    void EnterState(ExplorationState state)
    {
        _explorationState = state;
        switch (state)
        {
            case ExplorationState.Initial:
                CallExplorer();
                break;
            case ExplorationState.Exploring:
                BeginClearing();
                break;
            case ExplorationState.Ready:
                ShowBonusModel();
                _events.onClearingDone.Invoke();
                break;
            case ExplorationState.Claimed:
                Claim();
                return;
        }
        onStateChanged?.Invoke(this);
    }

    void CallExplorer()
    {
        var tile = _tile ?? throw new InvalidOperationException($"{name}: exploration site has no tile");
        if (ec.IsAlive()) ec.SpawnAssistant(tile, OnExplorerPresent);
        else OnExplorerPresent();
    }

    // The explorer's arrival takes Initial to Exploring. One that comes after a finish or a shortening already
    // moved the site on changes nothing: the next state of Ready would be a claim nobody made.
    void OnExplorerPresent()
    {
        if (this.IsAlive() && _explorationState == ExplorationState.Initial) EnterState(GetNextState(_explorationState));
    }

    void BeginClearing()
    {
        _events.onClearingStarted.Invoke();
        if (!_timer.active) _timer.Start(_duration.TotalSeconds, _clearDone);
    }

    void TeleportExplorer()
    {
        if (ec.IsAlive() && _tile is not null) ec.TeleportAssistant(_tile);
    }

    void Claim()
    {
        _events.onTileClaim.Invoke();
        _timer.Cancel();
        if (ec.IsAlive() && _tile is not null) ec.OnTileExplored(_tile);
        onStateChanged?.Invoke(this);
        if (_tile is not null && ReferenceEquals(_tile.tileObject, this)) _tile.SetTileObject(null);
        PlatformObject.Destroy(sceneObject);
    }

    void HideModels()
    {
        if (_treasureChestModel.IsAlive()) _treasureChestModel.SetActive(false);
        if (_resourcesBoxModel.IsAlive()) _resourcesBoxModel.SetActive(false);
    }

    void ShowBonusModel()
    {
        var bonus = _tile?.bonus;
        if (_treasureChestModel.IsAlive()) _treasureChestModel.SetActive(bonus is { isTreasureChest: true });
        if (_resourcesBoxModel.IsAlive()) _resourcesBoxModel.SetActive(bonus is { isResourcesSupply: true });
    }
}
