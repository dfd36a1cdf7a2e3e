namespace Kestrune.Common.Quests;

/// <summary>How a progress report is applied to a quest's progress. Saved and configured as its integer value.</summary>
public enum QuestProgressType
{
    /// <summary>The reported value is added.</summary>
    Incremental = 0,

    /// <summary>The reported value replaces the progress when it is larger.</summary>
    Absolute = 1,
}
