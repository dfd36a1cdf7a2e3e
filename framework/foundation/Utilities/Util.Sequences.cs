using System.Collections;
using System.Globalization;

namespace Kestrune.Common;

public static partial class Util
{
    /// <summary>The object itself when it is a <typeparamref name="T"/>, else converted with the invariant culture.</summary>
    /// <exception cref="InvalidCastException">No conversion exists.</exception>
    /// <exception cref="FormatException">A text that doesn't spell a <typeparamref name="T"/>.</exception>
    /// <exception cref="OverflowException">The value doesn't fit.</exception>
    public static T Cast<T>(object? obj) => (T)Cast(obj, typeof(T))!;

    /// <summary>The non-generic form of <see cref="Cast{T}"/>, for types known only at run time.</summary>
    public static object? Cast(object? obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (obj is null || type.IsInstanceOfType(obj))
        {
            if (obj is null && type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new InvalidCastException($"Null can't be read as {type.Name}.");
            return obj;
        }
        var target = Nullable.GetUnderlyingType(type) ?? type;
        // Game data is written with '.' decimals whatever the player's locale.
        return Convert.ChangeType(obj, target, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The element whose key beats the best so far by <paramref name="comparer"/>, starting from
    /// <paramref name="initialKey"/>; default when none does. Inclusive comparers make the last of equal keys win.
    /// </summary>
    public static T? FindBest<T>(IEnumerable<T> sequence, Func<T, decimal> keySelector, Func<decimal, decimal, bool> comparer, decimal initialKey)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(keySelector);
        ArgumentNullException.ThrowIfNull(comparer);
        T? result = default;
        var best = initialKey;
        foreach (var element in sequence)
        {
            var key = keySelector(element);
            if (!comparer(key, best)) continue;
            result = element;
            best = key;
        }
        return result;
    }

    /// <summary>The element with the smallest key (the last of equal ones); default for an empty sequence.</summary>
    public static T? MinT<T>(IEnumerable<T> sequence, Func<T, decimal> keySelector) =>
        FindBest(sequence, keySelector, LessThan, decimal.MaxValue);

    /// <summary>
    /// The element with the largest key (the last of equal ones), counting from a key of 0: keys below 0 never win,
    /// so a sequence of only negative keys gives default.
    /// </summary>
    public static T? MaxT<T>(IEnumerable<T> sequence, Func<T, decimal> keySelector) =>
        FindBest(sequence, keySelector, GreaterThan, 0m);

    /// <summary>l &lt;= r: inclusive, so a later equal key replaces the earlier one.</summary>
    public static bool LessThan(decimal l, decimal r) => l <= r;

    /// <summary>l &gt;= r: inclusive, so a later equal key replaces the earlier one.</summary>
    public static bool GreaterThan(decimal l, decimal r) => l >= r;

    /// <summary>Walks the whole sequence, calling <paramref name="callback"/> (when set) with each element.</summary>
    public static void ForEach<T>(IEnumerable<T> sequence, Action<T>? callback)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        foreach (var element in sequence) callback?.Invoke(element);
    }

    /// <summary>
    /// The cartesian product, lazily: [a, b] × [1, 2] gives [a, 1], [a, 2], [b, 1], [b, 2]. An empty input makes it
    /// empty; no inputs at all give one empty combination.
    /// </summary>
    public static IEnumerable<IEnumerable<T>> CombineManyToMany<T>(IEnumerable<IEnumerable<T>> sequences)
    {
        ArgumentNullException.ThrowIfNull(sequences);
        return Combine(sequences);

        static IEnumerable<IEnumerable<T>> Combine(IEnumerable<IEnumerable<T>> sequences)
        {
            IEnumerable<IEnumerable<T>> accumulated = [Enumerable.Empty<T>()];
            foreach (var sequence in sequences)
            {
                var items = sequence;
                accumulated = accumulated.SelectMany(_ => items, static (combination, item) => combination.Append(item));
            }
            foreach (var combination in accumulated) yield return combination;
        }
    }

    /// <summary>
    /// The element at <paramref name="index"/> when there is one that isn't null; otherwise a new one from
    /// <paramref name="creator"/>, inserted at the index (a null standing there moves one place on).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is beyond the list's count.</exception>
    public static T GetOrCreate<T>(IList<T> list, int index, Func<T> creator)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(creator);
        if (index < list.Count && list[index] is { } existing) return existing;
        var created = creator();
        list.Insert(index, created);
        return created;
    }

    /// <inheritdoc cref="GetOrCreate{T}(IList{T}, int, Func{T})"/>
    public static T GetOrCreate<T>(IList<T> list, int index) where T : new() => GetOrCreate(list, index, static () => new T());

    /// <summary>The array itself when it has exactly that length, else a new zero-filled one (nothing copied; the shared empty one for 0).</summary>
    public static T[] EnsureLength<T>(T[]? array, int length) =>
        array is not null && array.Length == length ? array : length == 0 ? [] : new T[length];

    /// <summary>True when the enumerator has no current element to give (it ended, or never started).</summary>
    public static bool IsFinished(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        try
        {
            _ = enumerator.Current;
            return false;
        }
        catch (Exception)
        {
            // Current throwing is how an enumerator says it is past its end: the answer we ask for, not a failure.
            return true;
        }
    }

    /// <summary>Runs a step-wise routine to its end at once.</summary>
    public static void Consume(IEnumerator? enumerator)
    {
        if (enumerator is null) return;
        while (enumerator.MoveNext()) { }
    }
}
