using Kestrune.Common.Economy;

namespace Kestrune.Common.Quests;

/// <summary>
/// One live quest on offer: a definition, the progress reported so far and the rewards fixed when it was made
/// (a later level does not change what this quest pays). The target is read from the definition on every query.
/// </summary>
/// <remarks>
/// A quest made from a description alone has no definition: nothing reports to it, its target is 0 (so it reads
/// complete) and it pays nothing: a quest added by hand, which no factory refills.
/// </remarks>
public class Quest : IRewardable
{
    readonly BaseQuestDefinition? _definition;
    readonly currency[] _rewardValues;
    readonly string? _description;
    double _currentValue;

    public Quest(BaseQuestDefinition definition, currency[] rewardValues)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _definition = definition;
        _rewardValues = rewardValues ?? [];
    }

    public Quest(string description)
    {
        _description = description ?? "";
        _rewardValues = [];
    }

    /// <summary>The definition; none for a quest made from a description alone.</summary>
    public BaseQuestDefinition? definition => _definition;

    public double currentValue => _currentValue;

    public currency[] rewards => _rewardValues;

    public QuestContext context => _definition?.context ?? default;

    public string description => _definition?.description ?? _description ?? "";

    public bool isMainQuestline => _definition?.mainQuestline ?? false;

    /// <summary>The definition's target at its current level, as a number (a currency target's amount).</summary>
    public double targetValue => _definition?.targetValue.value ?? 0d;

    /// <summary>The share done, 0..1; a target of 0 or less counts as done (1), never NaN.</summary>
    public float progress
    {
        get
        {
            double target = targetValue;
            if (!(target > 0d)) return 1f;
            float share = (float)(_currentValue / target);
            return float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
        }
    }

    public bool isComplete => _currentValue >= targetValue;

    public string progressDisplay => _definition?.FormatProgress(_currentValue) ?? "";

    public bool goToSupported => _definition?.goToHandler is not null;

    /// <summary>Takes the record's value; the controller raises the events.</summary>
    public void Update(QuestProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        _currentValue = progress.value;
    }

    /// <summary>Sets the progress shown, for a quest made with its record's value.</summary>
    internal void SetCurrentValue(double value) => _currentValue = value;

    /// <summary>Raises the definition's go-to channel with this quest; false when it has none.</summary>
    public bool GoTo()
    {
        if (_definition?.goToHandler is not { } channel) return false;
        channel.Invoke(this);
        return true;
    }

    public override string ToString() => description;
}
