/*
 * Walks a report's definitions as structs in one of two modes, picked by GetMatchingDefinitions: a
 * ready list from the context index, or a filter over the set's listed definitions. GetEnumerator
 * hands the same three fields to a new enumerator with its own position, so each foreach starts at
 * the front.
 */
namespace Kestrune.Common.Quests;

public partial class QuestSet
{
    /// <summary>
    /// The listed definitions a report counts for, in list order, walked without allocating: through the set's
    /// index by context, or, for a set with a matcher, by asking the matcher of each listed definition.
    /// </summary>
    public readonly struct MatchingDefinitions
    {
        readonly QuestSet? _set;
        readonly QuestContext _context;
        /// <summary>
        /// Null selects the matcher walk; an empty list means the index has no entry for the
        /// context.
        /// </summary>
        readonly List<BaseQuestDefinition>? _indexed;

        internal MatchingDefinitions(QuestSet set, QuestContext context, List<BaseQuestDefinition>? indexed)
        {
            _set = set;
            _context = context;
            _indexed = indexed;
        }

        public Enumerator GetEnumerator() => new(_set, _context, _indexed);

        public struct Enumerator
        {
            readonly QuestSet? _set;
            readonly QuestContext _context;
            readonly List<BaseQuestDefinition>? _indexed;
            int _next;

            internal Enumerator(QuestSet? set, QuestContext context, List<BaseQuestDefinition>? indexed)
            {
                _set = set;
                _context = context;
                _indexed = indexed;
                _next = 0;
                Current = null!;
            }

            public BaseQuestDefinition Current { get; private set; }

            public bool MoveNext()
            {
                if (_indexed is not null)
                {
                    if (_next >= _indexed.Count) return false;
                    Current = _indexed[_next++];
                    return true;
                }
                // A default value has neither list nor set and so yields nothing.
                if (_set is null || _set._matcher is null) return false;
                var listed = _set._listed;
                while (_next < listed.Count)
                {
                    var candidate = listed[_next++];
                    // The position has already moved past a rejected candidate: if only the third
                    // of three matches, the first call returns it and the second returns false.
                    if (!_set.Match(_context, candidate.context)) continue;
                    Current = candidate;
                    return true;
                }
                return false;
            }
        }
    }
}
