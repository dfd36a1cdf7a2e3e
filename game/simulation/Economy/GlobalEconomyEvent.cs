using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Raised by a balance provider whose rates changed; the global balance monitor listens.</summary>
public class GlobalEconomyEvent : Event<IBalanceProvider>
{
}
