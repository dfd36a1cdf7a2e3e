using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Counts what wants the player's attention and raises itself with <see cref="isActive"/> whenever the count
/// changes. A badge's value is its own counter plus its children's values; a child's raise pings every parent
/// (inside the child's unguarded <c>onInvoked</c>), so the change climbs the tree.
/// </summary>
public class BadgeEvent : BoolEvent
{
    [Serialized] List<BadgeEvent>? _children = [];

    // Not saved: counts are rebuilt by their owners after every load.
    int _counter;

    // Children listed in content that would have closed a cycle; kept in the list for the validator, never linked.
    List<BadgeEvent>? _refused;

    /// <summary>The child badges, as listed in content and added since.</summary>
    public IReadOnlyList<BadgeEvent> children => _children ??= [];

    public int counter => _counter;

    /// <summary>The own counter plus the values of the whole subtree.</summary>
    public int value => _counter + childrenValue;

    /// <summary>True for any non-zero value, negative ones included.</summary>
    public bool isActive => value != 0;

    int childrenValue
    {
        get
        {
            if (_children is null) return 0;
            int sum = 0;
            foreach (var child in _children)
                if (child is not null && !IsRefused(child)) sum += child.value;
            return sum;
        }
    }

    /// <summary>Stores the count and pings when it differs from the counter; any value, negative ones too.</summary>
    public void Set(int count)
    {
        if (count == _counter) return;
        _counter = count;
        Ping();
    }

    public void Set(bool active) => Set(active ? 1 : 0);

    /// <summary>Adds to the counter and pings, always (also for 0).</summary>
    public void Add(int count)
    {
        _counter += count;
        Ping();
    }

    /// <summary>Takes <paramref name="count"/> off the counter and pings, unless that would go below zero: then nothing happens.</summary>
    public void Decrement(int count)
    {
        if (_counter - count < 0) return;
        _counter -= count;
        Ping();
    }

    public void Clear()
    {
        if (_counter == 0) return;
        _counter = 0;
        Ping();
    }

    /// <summary>Raises the badge with its current state: callbacks, own handlers (parents among them), generic listeners.</summary>
    public void Ping() => Invoke(isActive);

    /// <summary>Lists the child and follows its changes; does not ping. A child that would close a cycle is refused (logged).</summary>
    public void AddChild(BadgeEvent semaphore)
    {
        ArgumentNullException.ThrowIfNull(semaphore);
        if (ClosesCycle(semaphore)) return;
        (_children ??= []).Add(semaphore);
        semaphore.onInvoked.AddListener(OnChildValueChanged);
    }

    /// <summary>Removes the first equal entry and stops following it; does not ping.</summary>
    public void RemoveChild(BadgeEvent semaphore)
    {
        if (_children is null || semaphore is null) return;
        int index = _children.IndexOf(semaphore);
        if (index < 0) return;
        _children.RemoveAt(index);
        if (_refused is not null && _refused.Remove(semaphore)) return;
        // The scene event drops every equal handler; a child listed twice keeps one subscription per remaining entry.
        semaphore.onInvoked.RemoveListener(OnChildValueChanged);
        foreach (var child in _children)
            if (ReferenceEquals(child, semaphore) && !IsRefused(child)) semaphore.onInvoked.AddListener(OnChildValueChanged);
    }

    /// <summary>A child changed: ping this badge (the child's state is not needed, the value is summed afresh).</summary>
    public void OnChildValueChanged(bool isChildActive) => Ping();

    protected override void OnEnable()
    {
        _counter = 0;
        _refused = null;
        if (_children is null) return;
        foreach (var child in _children)
        {
            if (child is null) continue;
            if (ClosesCycle(child)) (_refused ??= []).Add(child);
            else child.onInvoked.AddListener(OnChildValueChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (_children is null) return;
        foreach (var child in _children)
            if (child is not null && !IsRefused(child)) child.onInvoked.RemoveListener(OnChildValueChanged);
    }

    /// <summary>
    /// True when this badge is <paramref name="badge"/> or lies below it. With <paramref name="includeRefused"/>,
    /// links refused at load count too (the validator checks the data as written).
    /// </summary>
    internal bool IsAtOrBelow(BadgeEvent badge, bool includeRefused)
    {
        var seen = new HashSet<BadgeEvent>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<BadgeEvent>();
        pending.Push(badge);
        while (pending.TryPop(out var current))
        {
            if (ReferenceEquals(current, this)) return true;
            if (!seen.Add(current) || current._children is null) continue;
            foreach (var child in current._children)
                if (child is not null && (includeRefused || !current.IsRefused(child))) pending.Push(child);
        }
        return false;
    }

    bool ClosesCycle(BadgeEvent child)
    {
        if (!IsAtOrBelow(child, includeRefused: false)) return false;
        Log.Error(ReferenceEquals(child, this)
            ? $"Badge \"{name}\" can't be its own child."
            : $"Badge \"{name}\" can't take \"{child.name}\" as a child: \"{name}\" is already below \"{child.name}\", so the link would close a cycle.", this);
        return true;
    }

    bool IsRefused(BadgeEvent child) => _refused is not null && _refused.Contains(child);

    /// <summary>A badge made at run time for a component, under a name no content asset can clash with.</summary>
    internal static BadgeEvent CreateRunTime(string owner)
    {
        var badge = new BadgeEvent();
        badge.name = $"{owner} (badge {badge.instanceId})";
        if (GameLoop.current is { } loop) loop.assets.Register(badge);
        return badge;
    }
}
