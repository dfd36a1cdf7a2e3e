using System.Globalization;
using Kestrune.Common.Persistence;

namespace Kestrune.Common.Quests;

/// <summary>
/// One definition's accumulated progress and its level as last announced, kept by a factory and saved under the
/// definition's identifier. The value counts on across levels, so a higher level's target is a total.
/// </summary>
public sealed class QuestProgress : Identifiable, IPersistable<QuestState>
{
    readonly string _identifier;
    readonly QuestContext _context;
    double _value;
    int _level;

    public QuestProgress(string identifier, QuestContext context)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        _identifier = identifier;
        _context = context;
    }

    /// <summary>The identifier of the definition this record belongs to: its key in the store.</summary>
    public string identifier => _identifier;

    public QuestContext context => _context;

    public double value => _value;

    public int level => _level;

    /// <summary>The value in single precision, rounded to the nearest whole number, halves to even.</summary>
    public int intValue => (int)Math.Round((float)_value, MidpointRounding.ToEven);

    public event IPersistable<QuestState>.OnChangedCallback? onStateChanged;

    public void Increment(double value)
    {
        _value += value;
        onStateChanged?.Invoke(this);
    }

    public void Set(double value)
    {
        _value = value;
        onStateChanged?.Invoke(this);
    }

    public void OnLevelChanged(int level)
    {
        _level = level;
        onStateChanged?.Invoke(this);
    }

    public void Persist(QuestState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = _level;
        state.Value = _value;
    }

    /// <summary>Reads level and value back without announcing a change.</summary>
    public void Restore(QuestState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _level = state.Level;
        _value = state.Value;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Quest progress: {0}; lvl{1}", _value, _level);
}
