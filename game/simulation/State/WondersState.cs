using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Every world wonder's saved record, by the wonder's tile identifier.</summary>
public class WondersState : KeyValueState<int, WorldWonderState>
{
}
