using Kestrune.Common.Events;

namespace Kestrune.Common.Economy;

/// <summary>Forwards a booster channel to its response.</summary>
public class BoosterEventListener : AbstractEventListener<BoosterEvent, Booster>
{
}
