namespace Kestrune.Common;

/// <summary>Remembers a value and tells, on each update, whether it changed, so callers act only on changes.</summary>
public sealed class ValueMonitor<T>(T value)
{
    public T value { get; set; } = value;

    public static implicit operator ValueMonitor<T>(T value) => new(value);

    public static implicit operator T(ValueMonitor<T> monitor) => monitor.value;

    /// <summary>
    /// Stores <paramref name="newValue"/>; true when it differs from the value held (two absent values are equal,
    /// otherwise the held value's own equality decides).
    /// </summary>
    public bool Update(T newValue)
    {
        bool changed = !EqualityComparer<T>.Default.Equals(value, newValue);
        value = newValue;
        return changed;
    }
}
