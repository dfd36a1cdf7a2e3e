using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>On a wonder's tile object: restores the wonder from the wonders state and saves it when it reports a change.</summary>
public class WorldWonderPersister : ComponentPersister<WondersState>
{
}
