namespace Kestrune.Common.Quests;

public partial class QuestSet
{
    /// <summary>
    /// The offer order: free before held back, lower level first, then list position while both are at level 1,
    /// else identifiers in ordinal order (identifiers are lower-case hex, so this agrees with culture order).
    /// </summary>
    /// <remarks>
    /// The order reads live levels, so a waiting definition is placed by the <see cref="SortKey"/> captured when it
    /// entered: a level that changes while it waits (its dependency's, say) cannot move it or lose it.
    /// </remarks>
    public sealed class DefinitionComparer : IComparer<BaseQuestDefinition>
    {
        readonly Dictionary<BaseQuestDefinition, int> _indexes = new(ReferenceEqualityComparer.Instance);

        /// <summary>Positions by list order; a definition listed twice keeps its last position.</summary>
        public DefinitionComparer(IReadOnlyList<BaseQuestDefinition> listed)
        {
            for (int i = 0; i < listed.Count; i++) _indexes[listed[i]] = i;
        }

        /// <summary>The definition's place in the order as it stands now.</summary>
        public SortKey KeyOf(BaseQuestDefinition definition) =>
            new(definition, definition.isBlockedByDependency, definition.level,
                _indexes.TryGetValue(definition, out int index) ? index : -1, definition.identifier);

        public int Compare(BaseQuestDefinition? x, BaseQuestDefinition? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return -1;
            if (y is null) return 1;
            return Compare(KeyOf(x), KeyOf(y));
        }

        public static int Compare(in SortKey x, in SortKey y)
        {
            if (ReferenceEquals(x.definition, y.definition)) return 0;
            if (x.heldBack != y.heldBack) return x.heldBack ? 1 : -1;
            if (x.level != y.level) return x.level.CompareTo(y.level);
            if (x.level == 1 && x.position >= 0 && y.position >= 0) return x.position.CompareTo(y.position);
            return string.CompareOrdinal(x.identifier, y.identifier);
        }
    }

    /// <summary>What the order knew of a definition when it entered; -1 as position for one not listed.</summary>
    public readonly record struct SortKey(BaseQuestDefinition definition, bool heldBack, int level, int position, string identifier);
}
