using Platform.Rendering;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>Zooms the game scene's camera out until the whole map is in view, as a player looking over the city does.</summary>
public static class WholeMapView
{
    const int ShippedMapSize = 30;

    // The scene's zoom limit shows its own 30 × 30 map whole; a larger map needs proportionally more distance.
    public static void Show(Map map, int size)
    {
        ArgumentNullException.ThrowIfNull(map);
        var camera = SceneManager.FindObjectOfType<TouchCamera>() ?? throw new InvalidOperationException("The Game scene has no touch camera.");
        var lens = camera.sceneObject.GetComponent<Camera>()!;
        camera.maxZoom *= size / (float)ShippedMapSize;
        lens.farClipPlane = Math.Max(lens.farClipPlane, camera.maxZoom * 3f);
        camera.lookAt = map.GetMapCenter().position;
        camera.zoom = camera.maxZoom;
    }
}
