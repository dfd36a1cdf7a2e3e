using Kestrune.Common.Persistence;

namespace Kestrune.Common;

/// <summary>The saved record of a level.</summary>
public interface IUpgradeState : IState
{
    int Level { get; set; }
}
