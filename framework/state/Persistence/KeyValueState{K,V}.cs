using System.Reflection;
using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// A keyed store of saved state (or a designer's keyed table): an ordered list of key and state pairs, which is what
/// the save file holds, plus an index from key to state, which is what code asks. An object state is shared by list
/// and index, so changing a state got from the store changes what is saved; a number or enumeration state is a copy
/// in each, so such a store is written whole (<see cref="SetState(IEnumerable{K}, Func{K, V})"/>).
/// </summary>
/// <remarks>
/// Designer data fills <c>_elements</c> as <c>[{ "key": ..., "state": ... }]</c>; the save file writes the same list
/// as <c>{ "elements": [{ "k": ..., "v": ... }] }</c>.
/// </remarks>
public partial class KeyValueState<K, V> : DataAsset, IState, ObjectSerializer.Callbacks where K : notnull
{
    static readonly Func<V> s_defaultState = DefaultStateFactory();
    static readonly EqualityComparer<K> s_keyComparer = EqualityComparer<K>.Default;

    [Serialized, JsonInclude, JsonPropertyName("elements")]
    List<Element> _elements = [];

    /// <summary>The index over <c>_elements</c>; rebuilt from the list, never saved.</summary>
    protected readonly Dictionary<K, V> _dict = new();

    /// <summary>The keys in element order.</summary>
    public IEnumerable<K> keys
    {
        get
        {
            foreach (var element in _elements) yield return element.key;
        }
    }

    public int Count => _elements.Count;

    public virtual bool isEmpty => Count == 0;

    public bool ContainsKey(K key) => _dict.ContainsKey(key);

    /// <summary>The state under the key, without adding one when it is absent.</summary>
    public bool TryGetState(K key, out V state) => _dict.TryGetValue(key, out state!);

    public Element GetElementAt(int index) => _elements[index];

    public K GetKeyAt(int index) => _elements[index].key;

    public V GetStateAt(int index) => _elements[index].state;

    /// <summary>The state under the key; when absent, a new one (by <paramref name="creator"/>, else the default) is added first.</summary>
    public V GetState(K key, Func<V>? creator = null) =>
        _dict.TryGetValue(key, out var state) ? state : Add(key, creator);

    /// <summary>
    /// Appends a new state under a key that is not present yet (<see cref="GetState"/> is the way to add): made by
    /// <paramref name="creator"/>, else 0, the enumeration's 0 member or a new object.
    /// </summary>
    /// <exception cref="ArgumentException">The key is present already.</exception>
    public V Add(K key, Func<V>? creator = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_dict.ContainsKey(key)) throw new ArgumentException($"Key \"{key}\" is in store {name} already.", nameof(key));
        var state = creator is null ? s_defaultState() : creator();
        _dict.Add(key, state);
        _elements.Add(new Element(key, state));
        return state;
    }

    /// <summary>Replaces the whole content with one element per key, in the given order.</summary>
    /// <exception cref="ArgumentException">A key repeats; the elements before it are stored, list and index agree.</exception>
    public void SetState(IEnumerable<K> keys, Func<K, V> selector)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(selector);
        ClearContent();
        // The bank rewrites its store on every change: an indexed walk spares the boxed enumerator.
        if (keys is IReadOnlyList<K> list)
        {
            for (int i = 0; i < list.Count; i++) Append(list[i], selector(list[i]));
            return;
        }
        foreach (var key in keys) Append(key, selector(key));
    }

    /// <summary>Replaces the whole content with the pairs, in the given order.</summary>
    /// <exception cref="ArgumentException">A key repeats; the elements before it are stored, list and index agree.</exception>
    public void SetState(IEnumerable<KeyValuePair<K, V>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        ClearContent();
        foreach (var pair in pairs) Append(pair.Key, pair.Value);
    }

    /// <summary>
    /// Replaces what one owner writes and carries the rest: one element per key, in the given order, first; then every
    /// stored element whose key the owner does not claim (<paramref name="isOwned"/>), in its order, untouched. For
    /// stores keyed by content assets: a key whose asset failed to load is a content fault, not a removal, so the
    /// saved state under it must outlive the run that could not read it.
    /// </summary>
    /// <exception cref="ArgumentException">A key repeats; the elements before it are stored, list and index agree.</exception>
    public void ReplaceOwned(IReadOnlyList<K> keys, Func<K, V> selector, Func<K, bool> isOwned)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(selector);
        ArgumentNullException.ThrowIfNull(isOwned);
        int carried = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (isOwned(element.key)) _dict.Remove(element.key);
            else _elements[carried++] = element;
        }
        _elements.RemoveRange(carried, _elements.Count - carried);
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            ArgumentNullException.ThrowIfNull(key);
            var state = selector(key);
            if (!_dict.TryAdd(key, state))
            {
                // Written now, though the owner did not claim it: the carried copy goes, or the key would repeat.
                if (IndexOf(key, i) is int carriedAt and >= 0) _elements.RemoveAt(carriedAt);
                else throw new ArgumentException($"Key \"{key}\" appears twice in the new content of store {name}.", nameof(keys));
                _dict[key] = state;
            }
            _elements.Insert(i, new Element(key, state));
        }
    }

    /// <summary>Removes the key from index and list; nothing happens when it is absent.</summary>
    public void Remove(K key)
    {
        if (!_dict.Remove(key)) return;
        int removed = 0;
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            if (!s_keyComparer.Equals(_elements[i].key, key)) continue;
            _elements.RemoveAt(i);
            removed++;
        }
        if (removed != 1) Log.Error(string.Format("Element removed from index, but {0} removed from serialized list", removed), this);
    }

    /// <summary>Empties the store; derived stores clear what else they keep and call this.</summary>
    public virtual void Reset() => ClearContent();

    public void OnBeforeSerialize() { }

    public void OnAfterSerialize() { }

    /// <summary>A load starts from an empty store, whatever it held.</summary>
    public void OnBeforeDeserialize() => Reset();

    public void OnAfterDeserialize() => MapElements();

    protected override void OnEnable() => MapElements();

    /// <summary>
    /// Rebuilds the index from the list. A damaged save or table may hold a key twice: the first element of each
    /// key is kept and the later ones are dropped from the list (with an error), so list and index stay in step and
    /// the store still loads.
    /// </summary>
    internal void MapElements()
    {
        _elements ??= [];
        _dict.Clear();
        int kept = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (element.key is null)
            {
                Log.Error($"Element {i} of store {name} has no key; dropped it.", this);
                continue;
            }
            if (!_dict.TryAdd(element.key, element.state))
            {
                Log.Error($"Duplicate key \"{element.key}\" in store {name}: kept the first element, dropped element {i}.", this);
                continue;
            }
            _elements[kept++] = element;
        }
        _elements.RemoveRange(kept, _elements.Count - kept);
    }

    // The list position of the key at or after <paramref name="from"/>; -1 when it is not there.
    int IndexOf(K key, int from)
    {
        for (int i = from; i < _elements.Count; i++)
            if (s_keyComparer.Equals(_elements[i].key, key)) return i;
        return -1;
    }

    void ClearContent()
    {
        _dict.Clear();
        _elements.Clear();
    }

    void Append(K key, V state)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Index first: a repeated key then throws before the list grows.
        if (!_dict.TryAdd(key, state)) throw new ArgumentException($"Key \"{key}\" appears twice in the new content of store {name}.", nameof(key));
        _elements.Add(new Element(key, state));
    }

    static Func<V> DefaultStateFactory()
    {
        var type = typeof(V);
        if (type.IsValueType) return static () => default!;
        if (type == typeof(string)) return static () => (V)(object)"";
        if (type.IsArray)
        {
            var empty = (V)(object)Array.CreateInstance(type.GetElementType()!, 0);
            return () => empty;
        }
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null || type.IsAbstract)
            return () => throw new InvalidOperationException($"{type.FullName} has no parameterless constructor; pass a creator.");
        return () => (V)constructor.Invoke(null);
    }
}
