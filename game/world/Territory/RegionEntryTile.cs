using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.World;

/// <summary>Marks a tile view as the entry of a locked region: the place where the player unlocks it.</summary>
public class RegionEntryTile : Component
{
    /// <summary>The region's view; set when the view takes the tile over.</summary>
    public RegionView? regionView { get; set; }

    public EraDefinition? eraDependency => regionView?.eraDependency;

    public currency[] unlockCost => regionView?.unlockCost ?? [];
}
