using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Turns each collected amount into at most six pieces that fly from where it was collected to the counter of its
/// currency, and pays each piece's amount through <c>_onAddToTarget</c> exactly once: when the piece finishes, or at
/// once when no piece can carry it (no listener takes its type, the controller is off, the game is quitting). So what
/// the flight shows is what the bank gets, and nothing collected is lost on the way.
/// </summary>
/// <remarks>
/// One queue, and one routine consuming it, per exact start position: pieces of bursts at one position come out one
/// spawn interval apart, the first one too. The class comes before the default one so that, at quit, the pieces
/// still pending are paid in before the saver (class 0) writes the final save.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public sealed partial class CurrencyAnimationController : Component
{
    const int MaxPieces = 6;

    [Serialized] Canvas? _canvas = null;
    [Serialized] CurrencyCollectEvent? _currencyCollectEvent = null;
    [Serialized] CurrencyAnimationSpawnerEvent? _spawner = null;
    // Canvas units: a piece's spacing, and its half extent when it is kept on screen.
    [Serialized, Positive] int _itemSize = 20;
    // Pixels: the scatter radius per axis of the fourth and later waiting pieces.
    [Serialized] Vector2 _spread = new(60f, 60f);
    [Serialized] bool _fitOnScreen = false;
    [Serialized, Range(0f, 0.2f)] float _spawnInterval = 0.1f;
    [Serialized] SceneEvent<currency>? _onAddToTarget = new();

    readonly Dictionary<Vector3, Queue<QueuedAnimation>> _queues = [];
    readonly HashSet<CurrencyCollectAnimation> _flying = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<CurrencyType> _warnedTypes = new(ReferenceEqualityComparer.Instance);
    Callback<currency, Vector3>? _onCollect;
    CurrencyCollectEvent? _listeningTo;
    bool _quitting;

    /// <summary>The channel through which the controller asks for pieces.</summary>
    public CurrencyAnimationSpawnerEvent? spawner => _spawner;

    /// <summary>Raised once for every amount collected through this controller, when it is paid.</summary>
    public SceneEvent<currency> onAddToTarget => _onAddToTarget ??= new();

    /// <summary>How many start positions have pieces waiting.</summary>
    public int queueCount => _queues.Count;

    /// <summary>Pieces of this controller in their show step or flight.</summary>
    public int flyingCount => _flying.Count;

    /// <summary>The pieces waiting at a start position, oldest first; none when it has no queue.</summary>
    public IReadOnlyCollection<QueuedAnimation> WaitingAt(Vector3 position) =>
        _queues.TryGetValue(position, out var queue) ? queue : [];

    public float spawnInterval
    {
        get => _spawnInterval;
        set => _spawnInterval = Math.Clamp(value, 0f, 0.2f);
    }

    float pieceSpacing => (_canvas.IsAlive() ? _canvas.scaleFactor : 1f) * _itemSize;

    protected override void OnEnable()
    {
        if (!_currencyCollectEvent.IsAlive()) return;
        _onCollect ??= AnimateSpread;
        _currencyCollectEvent.RegisterListener(_onCollect);
        _listeningTo = _currencyCollectEvent;
    }

    /// <summary>The routines stop with the controller, so the pieces still waiting are paid now and their queues dropped.</summary>
    protected override void OnDisable()
    {
        if (_listeningTo is { } channel && _onCollect is not null) channel.UnregisterListener(_onCollect);
        _listeningTo = null;
        PayWaiting();
    }

    /// <summary>Pays every piece not yet arrived, waiting or flying, before the final save; later collects pay at once.</summary>
    protected override void OnApplicationQuit()
    {
        _quitting = true;
        StopAllRoutines();
        PayWaiting();
        if (_flying.Count == 0) return;
        foreach (var piece in _flying.ToArray())
            if (piece.IsAlive()) piece.FinishAnimation();
        _flying.Clear();
    }

    /// <summary>Each amount of the reward, in order, from the pointer's position.</summary>
    public void AnimateSpread(IRewardable reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var pointer = Input.mousePosition;
        foreach (var amount in reward.rewards ?? []) AnimateSpread(amount, new Vector3(pointer.X, pointer.Y, 0f));
    }

    /// <summary>
    /// Splits the amount into pieces and queues them at the position (screen pixels): 1 to 5 give that many pieces
    /// of 1, 6 or more give six, the last carrying the rest; a negative amount gives one piece of all of it.
    /// </summary>
    public void AnimateSpread(currency amount, Vector3 position)
    {
        if (amount == 0) return;
        if (!double.IsFinite(amount))
        {
            Log.Warning($"{name}: a collected amount of {(double)amount} can't be shown or paid; dropped.", this);
            return;
        }
        if (_quitting || !isActiveAndEnabled)
        {
            Pay(amount);
            return;
        }
        int n = Math.Max(1, (int)Math.Min((double)amount, MaxPieces));
        var piece = amount / n;
        for (int i = 1; i < n; i++)
        {
            Animate(piece, position);
            amount -= piece;
        }
        Animate(amount, position);
    }

    /// <summary>Queues one piece at the position and returns where it will be shown before it flies.</summary>
    public Vector3 Animate(currency value, Vector3 position)
    {
        if (_quitting || !isActiveAndEnabled)
        {
            Pay(value);
            return position;
        }
        bool existed = _queues.TryGetValue(position, out var queue);
        if (queue is null)
        {
            queue = new Queue<QueuedAnimation>();
            _queues.Add(position, queue);
        }
        var showcase = ShowcaseFor(queue, position);
        queue.Enqueue(new QueuedAnimation(value, position, showcase));
        if (!existed) StartRoutine(Consume(position, queue));
        return showcase;
    }

    // The first three waiting pieces stand in a row centred on the start; later ones scatter around it.
    Vector3 ShowcaseFor(Queue<QueuedAnimation> queue, Vector3 start)
    {
        int c = queue.Count;
        if (c == 0) return start;
        if (c <= 2)
        {
            float s = pieceSpacing;
            float m = s * 0.5f * c;
            int i = 0;
            foreach (var waiting in queue) waiting.showcasePosition = start + new Vector3(-m + s * i++, 0f, 0f);
            return start + new Vector3(-m + s * c, 0f, 0f);
        }
        var r = RandomInUnitCircle() * _spread;
        return start + new Vector3(r.X, r.Y, 0f);
    }

    static Vector2 RandomInUnitCircle()
    {
        double angle = Util.random.NextDouble() * Math.PI * 2d;
        double radius = Math.Sqrt(Util.random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    IEnumerator Consume(Vector3 position, Queue<QueuedAnimation> queue)
    {
        while (queue.Count > 0)
        {
            if (_spawnInterval > 0f) yield return new WaitForSeconds(_spawnInterval);
            // Paid and dropped meanwhile.
            if (queue.Count == 0) break;
            StartAnimation(queue.Dequeue());
        }
        if (_queues.TryGetValue(position, out var current) && ReferenceEquals(current, queue)) _queues.Remove(position);
    }

    void StartAnimation(QueuedAnimation anim)
    {
        CurrencyCollectAnimation? taken = null;
        if (_spawner.IsAlive())
        {
            _spawner.Invoke(piece =>
            {
                // One piece per amount: a second listener's piece would pay the amount twice.
                if (taken is not null)
                {
                    if (piece.IsAlive()) piece.sceneObject.SetActive(false);
                    return;
                }
                taken = piece;
                Launch(piece, anim);
            }, anim.value);
        }
        if (taken is null) PayUnshown(anim.value);
    }

    void Launch(CurrencyCollectAnimation piece, QueuedAnimation anim)
    {
        piece.transform.position = anim.startPosition;
        var value = anim.value;
        piece.OnAnimationFinish.AddListener(() =>
        {
            _flying.Remove(piece);
            Pay(value);
        });
        _flying.Add(piece);
        piece.Animate(_fitOnScreen ? FitOnScreen(anim.showcasePosition) : anim.showcasePosition);
    }

    void PayUnshown(currency value)
    {
        if (value.type is { } type && _warnedTypes.Add(type))
            Log.Warning($"{name}: no currency animation listener takes {type.name}; its amounts are paid without a flight.", this);
        Pay(value);
    }

    void PayWaiting()
    {
        if (_queues.Count == 0) return;
        // Emptied before paying: a payment may collect again.
        var waiting = _queues.Values.SelectMany(q => q).ToArray();
        foreach (var queue in _queues.Values) queue.Clear();
        _queues.Clear();
        foreach (var anim in waiting) Pay(anim.value);
    }

    void Pay(currency value) => onAddToTarget.Invoke(value);

    /// <summary>
    /// Moves a position within r = canvas scale × item size of an edge by 2r back inside, once per axis; the
    /// horizontal correction also moves y by r.
    /// </summary>
    public Vector3 FitOnScreen(Vector3 p)
    {
        float r = pieceSpacing;
        if (p.X - r < 0f)
        {
            p.X += 2f * r;
            p.Y += r;
        }
        else if (p.X + r > Screen.width)
        {
            p.X -= 2f * r;
            p.Y -= r;
        }
        if (p.Y - r < 0f) p.Y += 2f * r;
        else if (p.Y + r > Screen.height) p.Y -= 2f * r;
        return p;
    }
}
