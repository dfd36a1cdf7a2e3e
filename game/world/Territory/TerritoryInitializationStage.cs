using System.Collections;
using Kestrune.Common;
using Platform.Core;

namespace Velmora.World;

/// <summary>
/// Holds start-up until every queued tile has its object: it waits for the territory controller's first frame
/// (before it, the restored map only waits in its queue), then for its dispatching to end, or one frame when none
/// runs.
/// </summary>
public class TerritoryInitializationStage : InitializationStage
{
    protected override void OnEnter() => StartRoutine(WaitForTiles());

    IEnumerator WaitForTiles()
    {
        var territory = DependencyResolver.Find<TerritoryController>();
        if (territory is null)
        {
            Log.Warning($"{name}: found no TerritoryController; start-up does not wait for the map's tiles", this);
        }
        else
        {
            // A disabled controller never starts: then nothing is waited for.
            while (territory.IsAlive() && territory.isActiveAndEnabled && !territory.isInitialized) yield return null;
            if (!territory.IsAlive() || territory.WaitForTileUpdates() is null) yield return null;
            // Dispatching may bring more changes (a founded town frees its neighbours): wait until none is left.
            while (territory.IsAlive() && territory.WaitForTileUpdates() is { } routine) yield return routine;
        }
        Complete();
    }
}
