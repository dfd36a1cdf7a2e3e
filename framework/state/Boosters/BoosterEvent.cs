using Kestrune.Common.Events;

namespace Kestrune.Common.Economy;

/// <summary>A channel carrying a booster: activated, upgraded, research started.</summary>
public class BoosterEvent : Event<Booster>
{
}
