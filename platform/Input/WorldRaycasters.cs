using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>The world raycasters of the running game loop; a new loop starts with none.</summary>
public static class WorldRaycasters
{
    static readonly PerLoop<List<IWorldRaycaster>> s_list = new(() => []);

    public static int count => s_list.value.Count;

    public static void Register(IWorldRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        var list = s_list.value;
        if (!list.Contains(raycaster)) list.Add(raycaster);
    }

    public static void Unregister(IWorldRaycaster raycaster) => s_list.value.Remove(raycaster);

    /// <summary>
    /// The nearest hit under the point over all raycasters (the earlier registered on a tie); a failing raycaster is
    /// logged and skipped.
    /// </summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastResult best)
    {
        best = default;
        bool found = false;
        var list = s_list.value;
        for (int i = 0; i < list.Count; i++)
        {
            var raycaster = list[i];
            try
            {
                if (!raycaster.Raycast(screenPosition, out var hit) || !hit.isValid) continue;
                if (found && hit.distance >= best.distance) continue;
                best = hit;
                best.isWorld = true;
                best.screenPosition = screenPosition;
                found = true;
            }
            catch (Exception e)
            {
                Log.Error($"World raycaster {raycaster.GetType().Name} failed and was skipped: {e}");
            }
        }
        return found;
    }
}
