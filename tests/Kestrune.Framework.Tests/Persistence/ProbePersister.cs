/*
 * Counts the base persister's OnStateRestored calls, so a test can check how often it fires.
 */
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class ProbePersister : ComponentPersister<ProbeStore>
{
    public int stateRestoredCalls { get; private set; }

    protected override void OnStateRestored() => stateRestoredCalls++;
}
