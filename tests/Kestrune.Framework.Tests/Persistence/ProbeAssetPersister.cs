/*
 * Closes AssetPersister over ProbeStore and adds no behaviour of its own.
 */
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class ProbeAssetPersister : AssetPersister<ProbeStore>
{
}
