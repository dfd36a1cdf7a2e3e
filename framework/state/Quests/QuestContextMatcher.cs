using Platform.Assets;

namespace Kestrune.Common.Quests;

/// <summary>A designer's own rule for which reports count for which definitions; a quest set may name one.</summary>
public abstract class QuestContextMatcher : DataAsset
{
    /// <summary>Whether a report in <paramref name="given"/> counts for a definition in <paramref name="candidate"/>.</summary>
    public abstract bool Match(QuestContext given, QuestContext candidate);
}
