using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Localization;
using Platform.Rendering;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A designer's quest: which deeds count (<see cref="context"/>), how many are needed at each level, what it pays
/// and where its go-to channel takes the player. The level is run-time state: 1 at every enable, raised by the
/// factory at each dismissal up to <c>_maxLevel</c>, set back from the save by the factory's restore. Target,
/// rewards and the description's "target" variable are all read at the current level.
/// </summary>
/// <remarks>
/// Equality is the asset's identity: a definition's context is its own, so "same asset and same context" is the
/// same asset. A copy made at run time keeps its identifier but is another definition.
/// </remarks>
[RemoteConfig]
public abstract class BaseQuestDefinition : ConfigBase
{
    public const int DEFAULT_LEVEL = 1;

    /// <summary>The description's variable that shows the target.</summary>
    public const string TargetVariable = "target";

    [Serialized] QuestContext _context = default;
    [Serialized] Sprite? _sprite = null;
    [Serialized] LocalizableString _description = default;
    [Serialized] ScalableCurrency?[]? _rewards = null;
    [Serialized] int _maxLevel = 0;
    [Serialized] QuestEvent? _goToHandler = null;
    [Serialized] bool _mainQuestline = false;
    [Serialized] BaseQuestDefinition? _blockingDependency = null;

    int _level = DEFAULT_LEVEL;

    public QuestContext context => _context;

    public Sprite? sprite => _sprite;

    /// <summary>
    /// The description in the current language, its "target" variable at the current level. Without a table entry
    /// the default text is filled with the same variables, so a plain designer text may say {target} too.
    /// </summary>
    public string description
    {
        get
        {
            if (_description.localized is { isEmpty: false } entry && entry.GetLocalizedString() is { Length: > 0 } text) return text;
            // A placeholder without a value stays as written.
            return TextFormatter.Format(_description.@default ?? "", _description.localized?.variables, null, LocalizationService.culture, out _);
        }
    }

    public int level => _level;

    public int maxLevel => _maxLevel;

    public BaseQuestDefinition? blockingDependency => _blockingDependency;

    public QuestEvent? goToHandler => _goToHandler;

    public bool mainQuestline => _mainQuestline;

    public bool canIncreaseLevel => _level < _maxLevel;

    /// <summary>Held back until a quest of the dependency has been dismissed once (its level reaches 2).</summary>
    public bool isBlockedByDependency => _blockingDependency is not null && _blockingDependency.level < 2;

    /// <summary>The target at the current level, read afresh on every call.</summary>
    public abstract QuestTarget targetValue { get; }

    /// <summary>The target at any level, without changing the current one (the content check reads every level).</summary>
    public abstract QuestTarget TargetValueAt(int atLevel);

    /// <summary>The target as the description shows it.</summary>
    public virtual string targetDisplay => targetValue.ToString();

    /// <summary>Raises the level by one below the maximum; false and nothing changed at it.</summary>
    public bool IncreaseLevel()
    {
        if (_level >= _maxLevel) return false;
        _level++;
        RefreshTargetVariable();
        return true;
    }

    /// <summary>Takes a level of 1..<c>_maxLevel</c>; any other level is ignored without a message.</summary>
    public void SetLevel(int level)
    {
        if (level < 1 || level > _maxLevel) return;
        _level = level;
        RefreshTargetVariable();
    }

    /// <summary>Each reward's amount at the current level, in array order; empty without rewards.</summary>
    public currency[] GetRewardValues()
    {
        if (_rewards is not { Length: > 0 } rewards) return [];
        var values = new currency[rewards.Length];
        for (int i = 0; i < rewards.Length; i++)
        {
            var reward = rewards[i] ?? throw new InvalidOperationException($"Reward entry {i} of quest {name} is missing.");
            values[i] = reward.GetValue(_level);
        }
        return values;
    }

    /// <summary>The progress as the quest shows it: the value rounded halves to even, over the target.</summary>
    public virtual string FormatProgress(double currentValue) =>
        string.Format(LocalizationService.culture, "{0} / {1}", RoundHalfEven(currentValue), targetValue);

    protected static int RoundHalfEven(double value)
    {
        double rounded = Math.Round(value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded)) return 0;
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    protected override void OnReset()
    {
        base.OnReset();
        _level = DEFAULT_LEVEL;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        RefreshTargetVariable();
    }

    void RefreshTargetVariable() => _description.InsertVariable(TargetVariable, targetDisplay);

}
