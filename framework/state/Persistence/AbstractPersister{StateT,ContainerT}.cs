using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Connects live objects to the store that holds their part of the saved game. At start it restores them from a
/// store that holds something, or (a new game, with <c>_persistOnStart</c>) copies their state into it; from then on
/// every change an object reports is copied into the store at once, so a save can be written at any moment.
/// </summary>
/// <remarks>
/// Starts in the persister class (-100), before default components, and after the save file has filled the stores.
/// One failing object is logged and the rest are still handled; subscriptions end when the persister is destroyed.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderPersister)]
public abstract class AbstractPersister<StateT, ContainerT> : Component, IPersisterCheck, IStorePersister
    where ContainerT : DataAsset, IState
{
    [Serialized] protected ContainerT? _state;

    /// <summary>Copy the objects' state into an empty store at start (a new game's initial state).</summary>
    [Serialized] protected bool _persistOnStart;

    protected IPersistable<StateT>[] _persistables = [];

    StateT? _typedState;
    IPersistable<StateT>.OnChangedCallback? _onChanged;
    bool _subscribed;

    public ContainerT? state => _state;

    DataAsset? IStorePersister.store => _state;

    protected abstract IPersistable<StateT>[] GetPersistables();

    /// <summary>Runs once at start, after restoring or persisting, whether or not anything was restored.</summary>
    protected virtual void OnStateRestored() { }

    protected override void Awake()
    {
        _persistables = GetPersistables() ?? [];
        _onChanged = OnStateChanged;
    }

    protected override void Start()
    {
        if (!_state.IsAlive())
        {
            Log.Error($"Persister {name} ({GetType().Name}) has no state store; nothing is restored or saved.", this);
            return;
        }
        _typedState = Util.Cast<StateT>(_state);
        if (!_state.isEmpty)
        {
            foreach (var persistable in _persistables) Restore(persistable);
        }
        else if (_persistOnStart)
        {
            foreach (var persistable in _persistables) Persist(persistable);
        }
        foreach (var persistable in _persistables) persistable.onStateChanged += _onChanged;
        _subscribed = true;
        try { OnStateRestored(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        foreach (var persistable in _persistables) persistable.onStateChanged -= _onChanged;
    }

    void OnStateChanged(IPersistable<StateT> persistable) => Persist(persistable);

    void Restore(IPersistable<StateT> persistable)
    {
        try { persistable.Restore(_typedState!); }
        catch (Exception e) { Log.Exception(new InvalidOperationException($"Restoring {Describe(persistable)} from {_state!.name} failed: {e.Message}", e), this); }
    }

    void Persist(IPersistable<StateT> persistable)
    {
        try { persistable.Persist(_typedState!); }
        catch (Exception e) { Log.Exception(new InvalidOperationException($"Persisting {Describe(persistable)} into {_state!.name} failed: {e.Message}", e), this); }
    }

    static string Describe(IPersistable<StateT> persistable) => persistable is PlatformObject obj ? obj.ToString() : persistable.GetType().Name;

    IEnumerable<string> IPersisterCheck.FindContentProblems() => FindContentProblems();

    protected virtual IEnumerable<string> FindContentProblems()
    {
        if (_state is null) yield return $"field _state: a persister needs its {typeof(ContainerT).Name} store";
    }
}
