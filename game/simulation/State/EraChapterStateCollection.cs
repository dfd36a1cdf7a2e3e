using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Every era chapter's saved record, keyed by identifier (by the chapter's symbol in older saves).</summary>
public class EraChapterStateCollection : KeyValueState<string, EraChapterState>, ICollectionPersistable<EraChapterState>
{
    public EraChapterState GetState(IPersistable<EraChapterState> persistable) => GetState(StateKeys.IdentifierOf(persistable));
}
