using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Persists a collection of elements into one collection store, each element into its own state there. The
/// collection may itself keep state in the store, and may announce elements added later so they are followed too.
/// </summary>
/// <remarks>
/// One failing element is logged and the rest are still handled. Every subscription, the collection's own
/// included, ends when the persister is destroyed: the collection may well outlive the scene.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderPersister)]
public abstract class AbstractCollectionPersister<EnumerableT, ElementT, StateT, ContainerT> : Component, IPersisterCheck, IStorePersister
    where EnumerableT : class, IEnumerable<ElementT>
    where ElementT : IPersistable<StateT>
    where ContainerT : DataAsset, ICollectionPersistable<StateT>
{
    [Serialized] protected ContainerT? _state;

    [Serialized] protected EnumerableT? _elements;

    /// <summary>Copy the elements' state into an empty store at start (a new game's initial state).</summary>
    [Serialized] protected bool _persistOnStart;

    /// <summary><c>_elements</c> as a collection that announces new elements and restores itself, when it is one.</summary>
    protected IPersistingEnumerable<ElementT, ContainerT>? _callbacks;

    readonly List<ElementT> _followed = [];
    IPersistable<StateT>.OnChangedCallback? _onElementChanged;
    IPersistable<ContainerT>.OnChangedCallback? _onCollectionChanged;
    Action<ElementT>? _onElementAdded;
    IPersistable<ContainerT>? _followedCollection;

    public ContainerT? state => _state;

    DataAsset? IStorePersister.store => _state;

    protected override void Awake()
    {
        _callbacks = _elements as IPersistingEnumerable<ElementT, ContainerT>;
        _onElementChanged = OnStateChanged;
        _onCollectionChanged = OnStateChanged;
        _onElementAdded = OnElementAdded;
    }

    protected override void Start()
    {
        if (!_state.IsAlive())
        {
            Log.Error($"Persister {name} ({GetType().Name}) has no state store; nothing is restored or saved.", this);
            return;
        }
        if (_elements is null)
        {
            Log.Error($"Persister {name} ({GetType().Name}) has no elements to persist.", this);
            return;
        }
        if (!_state.isEmpty) RestoreState();
        else if (_persistOnStart) PersistState();

        // A copy: restoring may have rebuilt the collection, and a handler may add to it while we subscribe.
        foreach (var element in _elements.ToArray()) Follow(element);
        if (_elements is IPersistable<ContainerT> collection)
        {
            collection.onStateChanged += _onCollectionChanged;
            _followedCollection = collection;
        }
        if (_callbacks is not null) _callbacks.onElementAdded += _onElementAdded;
    }

    protected override void OnDestroy()
    {
        foreach (var element in _followed) element.onStateChanged -= _onElementChanged;
        _followed.Clear();
        if (_followedCollection is not null)
        {
            _followedCollection.onStateChanged -= _onCollectionChanged;
            _followedCollection = null;
        }
        if (_callbacks is not null) _callbacks.onElementAdded -= _onElementAdded;
    }

    /// <summary>Restores the collection from the store: rebuilt by itself when it can, else element by element.</summary>
    protected void RestoreState()
    {
        var store = _state!;
        if (_callbacks is not null)
        {
            try { _callbacks.RestoreState(store); }
            catch (Exception e) { Report("Restoring the collection", _elements!, e); }
        }
        else
        {
            foreach (var element in _elements!.ToArray())
            {
                try { element.Restore(store.GetState(element)); }
                catch (Exception e) { Report("Restoring", element, e); }
            }
        }
        if (_elements is IPersistable<ContainerT> collection)
        {
            try { collection.Restore(store); }
            catch (Exception e) { Report("Restoring the collection", collection, e); }
        }
    }

    /// <summary>Copies every element's state, then the collection's own, into the store.</summary>
    protected void PersistState()
    {
        foreach (var element in _elements!.ToArray()) OnStateChanged(element);
        if (_elements is IPersistable<ContainerT> collection) OnStateChanged(collection);
    }

    void OnStateChanged(IPersistable<StateT> element)
    {
        try { element.Persist(_state!.GetState(element)); }
        catch (Exception e) { Report("Persisting", element, e); }
    }

    void OnStateChanged(IPersistable<ContainerT> collection)
    {
        try { collection.Persist(_state!); }
        catch (Exception e) { Report("Persisting the collection", collection, e); }
    }

    void OnElementAdded(ElementT element) => Follow(element);

    void Follow(ElementT element)
    {
        if (element is null) return;
        element.onStateChanged += _onElementChanged;
        _followed.Add(element);
    }

    void Report(string what, object? subject, Exception e)
    {
        var label = subject is PlatformObject obj ? obj.ToString() : subject?.GetType().Name ?? "(none)";
        Log.Exception(new InvalidOperationException($"{what} {label} with {_state!.name} failed: {e.Message}", e), this);
    }

    IEnumerable<string> IPersisterCheck.FindContentProblems() => FindContentProblems();

    protected virtual IEnumerable<string> FindContentProblems()
    {
        if (_state is null) yield return $"field _state: a persister needs its {typeof(ContainerT).Name} store";
        if (_elements is null) yield return "field _elements: a collection persister needs the collection to persist";
    }
}
