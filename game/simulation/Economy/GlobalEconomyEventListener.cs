using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Hands the providers' reports on the economy channel to its response (the global balance monitor).</summary>
public class GlobalEconomyEventListener : AbstractEventListener<GlobalEconomyEvent, IBalanceProvider>
{
}
