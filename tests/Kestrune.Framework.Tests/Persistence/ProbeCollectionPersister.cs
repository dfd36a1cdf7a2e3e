/*
 * Closes AbstractCollectionPersister over the run-time probe collection and its item, state and
 * store types.
 */
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class ProbeCollectionPersister : AbstractCollectionPersister<ProbeCollection, ProbeItem, ProbeState, ProbeStore>
{
}
