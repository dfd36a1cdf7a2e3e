using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>A store of object states under integer keys, like the map's cells.</summary>
public sealed class CellStore : KeyValueState<int, CellState>
{
}
