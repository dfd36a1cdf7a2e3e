using Kestrune.Common;

namespace Velmora.Core;

/// <summary>The saved record of a level and a tier number.</summary>
public interface ITieredState : IUpgradeState
{
    int Tier { get; set; }
}
