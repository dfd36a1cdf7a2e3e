using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>The UI raycasters of the running game loop; a new loop starts with none.</summary>
public static class UIRaycasters
{
    static readonly PerLoop<List<IUIRaycaster>> s_list = new(() => []);

    public static int count => s_list.value.Count;

    public static void Register(IUIRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        var list = s_list.value;
        if (!list.Contains(raycaster)) list.Add(raycaster);
    }

    public static void Unregister(IUIRaycaster raycaster) => s_list.value.Remove(raycaster);

    /// <summary>The top-most UI hit under the point over all raycasters; a failing raycaster is logged and skipped.</summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastResult best)
    {
        best = default;
        bool found = false;
        int bestOrder = int.MinValue;
        var list = s_list.value;
        for (int i = 0; i < list.Count; i++)
        {
            var raycaster = list[i];
            try
            {
                if (!raycaster.Raycast(screenPosition, out var hit) || !hit.isValid) continue;
                int order = raycaster.sortOrder;
                if (found && order < bestOrder) continue;
                best = hit;
                best.isUI = true;
                bestOrder = order;
                found = true;
            }
            catch (Exception e)
            {
                Log.Error($"UI raycaster {raycaster.GetType().Name} failed and was skipped: {e}");
            }
        }
        return found;
    }
}
