using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Saves one era (its stage and chapter index) and its discoveries' levels and deadlines into the era's store.</summary>
public class EraPersister : AbstractCollectionPersister<EraDefinition, Discovery, TimedBoosterState, EraState>
{
}
