using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Saves every listed chapter's counter and chest states into the era ranks store.</summary>
public class EraChapterPersister : AbstractCollectionPersister<EraChapter, EraChapterState, EraChapterStateCollection>
{
}
