using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Saves the rewards controller's pending reward in its <see cref="BankState"/>.</summary>
public class RewardPersister : ComponentPersister<BankState>
{
}
