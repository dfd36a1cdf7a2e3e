using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Makes any number of instances of a template (or one of its variants, picked at random) and pools them: a
/// disposed instance returns to the pool and is handed out again, oldest first, before a new one is made.
/// </summary>
public abstract class ObjectSpawner<T> : TemplateInstantiator<T, Transform> where T : class
{
    // Alternatives to the main template, each as likely as it.
    [Serialized] List<T> _variants = [];

    // Destroyed entries stay until they reach the front; a plain queue is cheaper than searching it on destroy.
    readonly Queue<SceneObject> _pool = new();
    // What the queue holds, so a repeated dispose is found without searching the queue.
    readonly HashSet<SceneObject> _pooled = new(ReferenceEqualityComparer.Instance);
    int _instanceCounter;
    // Instances made or adopted and not destroyed, out or pooled.
    int _aliveCount;
    // Made once: every instance's disposer holds it.
    Action<Disposer>? _onInstanceDestroyed;

    public IReadOnlyList<T> variants => _variants;

    /// <summary>Instances made or adopted by this spawner; reuses are not counted.</summary>
    public int instanceCounter => _instanceCounter;

    /// <summary>Returned objects waiting to be reused (destroyed ones included until reached).</summary>
    public int pooledCount => _pool.Count;

    /// <summary>Instances made or adopted and not destroyed since, whether out or pooled.</summary>
    public int aliveCount => _aliveCount;

    /// <summary>A pooled instance when there is a live one, else the adopted scene template on the first request, else a new copy.</summary>
    public override T? GetInstance(Vector3? position = null)
    {
        while (_pool.TryDequeue(out var pooled))
        {
            _pooled.Remove(pooled);
            if (!pooled.IsAlive()) continue;
            return Reuse(pooled, position);
        }
        return Make(position, handOut: true);
    }

    /// <summary>
    /// Makes instances straight into the pool until <paramref name="count"/> are alive, so that many can be out at
    /// once without one being made then: a spawner whose instances appear in play is prepared when what will ask
    /// for them is placed, and its frames then allocate nothing. Instances already alive count, pooled or out.
    /// </summary>
    public void Prepare(int count)
    {
        while (_aliveCount < count)
        {
            if (Make(null, handOut: false) is not { } instance || ObjectOf(instance) is not { } made) return;
            made.SetActive(false);
            if (!made.IsAlive()) continue;
            // The renderer keeps room for its models, so showing every prepared instance at once allocates nothing.
            GameLoop.current?.world.KeepRoomFor(made);
            // An instance made under an inactive parent was never enabled, so no disable returned it.
            if (_pooled.Add(made)) _pool.Enqueue(made);
        }
    }

    // The adopted scene template on the first call, else a new copy; OnInstanceCreated only when handed out.
    T? Make(Vector3? position, bool handOut)
    {
        T? instance;
        Disposer disposer;
        if (_instanceCounter == 0 && hasPreloadedInstance)
        {
            instance = base.GetInstance(position);
            if (ObjectOf(instance) is not { } adopted) return null;
            adopted.SetActive(true);
            // The adopted object keeps its place; its disposer has no pool parent.
            disposer = Util.GetOrAddComponent<Disposer>(adopted);
            disposer.onDispose += OnDispose;
        }
        else
        {
            if (Instantiate(position) is not { } created) return null;
            if (created.GetComponent<Disposer>() is not { } own)
            {
                own = created.AddComponent<Disposer>();
                own.parent = parent;
            }
            disposer = own;
            disposer.onDispose += OnDispose;
            instance = Take(created);
            if (instance is null)
            {
                Log.Error($"{created.name} has no {typeof(T).Name} for spawner {name}", this);
                return null;
            }
            if (handOut) OnInstanceCreated(instance);
        }
        disposer.onDestroyed += _onInstanceDestroyed ??= _ => _aliveCount--;
        _aliveCount++;
        _instanceCounter++;
        return instance;
    }

    /// <summary>A copy of the main template or of a variant, each equally likely; none when the pick is empty.</summary>
    public SceneObject? Instantiate(Vector3? position = null)
    {
        int pick = Util.random.Next(_variants.Count + 1);
        var chosen = pick == _variants.Count ? template : _variants[pick];
        if (!IsAlive(chosen))
        {
            if (_variants.Count > 0) Log.Error($"Spawner {name} has no template at pick {pick}", this);
            return null;
        }
        return CreateInstance(ObjectOf(chosen)!, position);
    }

    /// <summary>Takes a disposed object back into the pool, unless it is being destroyed.</summary>
    protected void OnDispose(Disposer disposer)
    {
        ArgumentNullException.ThrowIfNull(disposer);
        var obj = disposer.sceneObject;
        // Any disable counts, so a parent switched off and on, then a dispose, would queue it twice and hand it out twice.
        if (!obj.IsAlive() || !_pooled.Add(obj)) return;
        _pool.Enqueue(obj);
    }

    T? Reuse(SceneObject pooled, Vector3? position)
    {
        var instance = Take(pooled);
        var target = parent;
        // Re-parent before moving, so a given position is where the object ends up.
        if (pooled.transform.parent != target) pooled.transform.SetParent(target, worldPositionStays: false);
        if (position is { } p) pooled.transform.position = p;
        pooled.SetActive(true);
        if (instance is not null) OnInstanceCreated(instance);
        return instance;
    }
}
