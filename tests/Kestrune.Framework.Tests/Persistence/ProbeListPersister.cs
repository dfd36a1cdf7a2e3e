/*
 * Closes AbstractCollectionPersister over ProbeEntry elements with ProbeState inside a ProbeStore.
 */
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class ProbeListPersister : AbstractCollectionPersister<ProbeEntry, ProbeState, ProbeStore>
{
}
