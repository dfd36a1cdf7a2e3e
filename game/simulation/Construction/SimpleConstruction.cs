/*
 * Runs one building site through a small state machine: None, Pending, Ready, then Claimed or
 * Demolished. EnterState applies what each state brings, reports progress and raises the change
 * callback, whose listeners receive the site as something to persist. Restore has to run before
 * OnStart, because OnStart begins a new build only while the state is still None and otherwise
 * carries on from the restored one. The timer moves Pending to Ready, and a tap or a claim call
 * ends the site.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;
using Timer = Kestrune.Common.Timer;

namespace Velmora.Core;

/// <summary>
/// A construction without stages: ready a few seconds of wall-clock time after it starts, so it goes on while the
/// game is closed. It saves its state and its deadline (ticks of local time) in the buildings state.
/// </summary>
/// <remarks>
/// The instance is counted once, by the controller that started it, and uncounted once, by the demolition; the
/// site itself never changes the plan's level. It reserves no assistant.
/// </remarks>
public class SimpleConstruction : ConstructionSiteBase, IPersistable<BuildingsState>
{
    public const double BuildSeconds = 5;

    // Progress is reported this often while pending.
    const float ProgressInterval = 0.5f;

    /// <summary>
    /// These numbers are written to the save as the record's Tier, so renumbering them would make
    /// old saves load as a different state.
    /// </summary>
    public enum ConstructionState
    {
        None = 0,
        Pending = 1,
        Ready = 2,
        Claimed = 3,
        Demolished = 4,
    }


    readonly Timer _timer = new();
    readonly Action _onReady;
    readonly Action _trackProgress;
    ConstructionState _constructionState;
    IPersistable<BuildingsState>.OnChangedCallback? _onStateChanged;

    public SimpleConstruction()
    {
        _onReady = OnConstructionReady;
        _trackProgress = TrackProgress;
    }

    public event IPersistable<BuildingsState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    public ConstructionState constructionState => _constructionState;

    public override object? tileObject => this;

    public override bool isActive => true;

    public override bool isReadyToClaim => _constructionState == ConstructionState.Ready;

    /// <summary>
    /// A site restored as Ready never starts its timer, so completeness comes from the state and
    /// not from the timer.
    /// </summary>
    public override float progress => isReadyToClaim ? 1f : _timer.progress;

    public TimeSpan timeLeft => _timer.timeLeft;

    /// <summary>The tap: claims when ready.</summary>
    public void OnClick()
    {
        if (isReadyToClaim) ClaimConstruction();
    }

    /// <summary>Only a ready construction is claimed, so a second claim in the same frame does nothing.</summary>
    public override void ClaimConstruction()
    {
        if (_constructionState != ConstructionState.Ready) return;
        EnterState(ConstructionState.Claimed);
    }

    protected override void OnStart()
    {
        FindPlan();
        constructionStub?.PlaceStub();
        if (_constructionState == ConstructionState.None)
        {
            // Set directly because EnterState below runs once for new and restored sites alike;
            // calling it here too would notify listeners twice.
            _constructionState = ConstructionState.Pending;
            _timer.Start(BuildSeconds, _onReady);
        }
        RaiseConstructionStarted();
        EnterState(_constructionState);
    }

    protected override void OnTargetTileChanged(World.TileData? tile)
    {
        if (worker.IsAlive() && tile is not null) worker.SetTargetTile(tile);
    }

    protected override void OnBuildingDemolished()
    {
        // OnConstructionReady doesn't check the current state, so a timer left running could turn
        // a demolished site back to Ready.
        _timer.Cancel();
        EnterState(ConstructionState.Demolished);
    }

    /// <summary>
    /// Only the timer stops; the state stays as it was, so unloading doesn't mark the site as
    /// demolished.
    /// </summary>
    protected override void OnMapObjectDestroy() => _timer.Cancel();

    void OnConstructionReady() => EnterState(ConstructionState.Ready);

    void EnterState(ConstructionState state)
    {
        // Assigned before the effects so that they, the progress report and Persist all read the
        // new state.
        _constructionState = state;
        switch (state)
        {
            case ConstructionState.Pending:
                // TrackProgress schedules itself again, so a pending call is dropped first to keep
                // a single chain running.
                CancelInvoke(_trackProgress);
                Invoke(_trackProgress, ProgressInterval);
                break;
            case ConstructionState.Ready:
                ShowReady();
                break;
            case ConstructionState.Claimed:
                FinishConstruction();
                break;
        }
        DispatchProgress();
        _onStateChanged?.Invoke(this);
    }

    void TrackProgress()
    {
        // Ends the chain: once the site leaves Pending, the last scheduled call returns without
        // scheduling another.
        if (_constructionState != ConstructionState.Pending) return;
        DispatchProgress();
        Invoke(_trackProgress, ProgressInterval);
    }


    /// <summary>
    /// Removes nothing itself: the record goes only if Persist, run in response, finds the site
    /// Claimed or Demolished.
    /// </summary>
    protected override void DropRecord() => _onStateChanged?.Invoke(this);

    public void Persist(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (tile is not { } own) return;
        if (_constructionState is ConstructionState.Claimed or ConstructionState.Demolished)
        {
            state.Remove(own.id);
            return;
        }
        var element = state.GetState(own.id, static () => new ProductionBuildingState());
        element.Tier = (int)_constructionState;
        // The deadline is stored as the only element of InputAmounts, or null when the timer has
        // none.
        element.InputAmounts = _timer.timeout > DateTime.MinValue ? [_timer.timeout.Ticks] : null;
        element.InputTargets = null;
    }

    public void Restore(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Leaving here keeps the state None, so OnStart begins a full new build.
        if (tile is not { } own || !state.TryGetState(own.id, out var element) || element is null || element.isEmpty) return;
        var place = $"{state.name}, tile {own.id} ({name})";
        if (!Enum.IsDefined((ConstructionState)element.Tier) || element.Tier is (int)ConstructionState.Claimed or (int)ConstructionState.Demolished)
        {
            // For example, a saved Tier of 3 (Claimed) or 7 (undefined) becomes 1, and a valid
            // saved deadline is still used below.
            Log.Warning($"{place}: saved construction state {element.Tier} is not one a standing site has; read as pending", this);
            element.Tier = (int)ConstructionState.Pending;
        }
        FindPlan();
        _constructionState = (ConstructionState)element.Tier;
        if (_constructionState != ConstructionState.Pending) return;
        // Exactly one value within DateTime's range is accepted, since the constructor throws on
        // ticks beyond it; anything else restarts the full 5 seconds.
        if (element.InputAmounts is [long ticks] && ticks > DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            _timer.Restart(new DateTime(ticks, DateTimeKind.Local), BuildSeconds, _onReady);
        else
            _timer.Start(BuildSeconds, _onReady);
    }
}
