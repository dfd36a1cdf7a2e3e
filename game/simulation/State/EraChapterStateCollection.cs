using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Every era chapter's saved record, keyed by identifier (by the chapter's symbol in older saves).</summary>
public class EraChapterStateCollection : KeyValueState<string, EraChapterState>, ICollectionPersistable<EraChapterState>
{
    /// <summary>The chapter's record: under its symbol when an older save keyed it so, else under its identifier.</summary>
    public EraChapterState GetState(IPersistable<EraChapterState> persistable)
    {
        ArgumentNullException.ThrowIfNull(persistable);
        string identifier = StateKeys.IdentifierOf(persistable);
        return GetState(StateKeys.Choose(this, (persistable as EraChapter)?.symbol, identifier));
    }
}
