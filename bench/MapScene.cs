using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The shipped game scene running headless on a map of the given size, settled: drawn, fog idle, camera placed.
/// Rendering goes through the recording backend, so a frame is the game's own work: updates, culling, batching.
/// </summary>
public sealed class MapScene : IDisposable
{
    // Long enough for the fog's dirty window (2 s) to close after the founding, at 60 frames a second.
    const int SettleFrames = 180;
    const int ShippedMapSize = 30;

    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));

    public MapScene(int size, bool zoomedOut)
    {
        host = ShippedContent.StartHost(_dataFolder);
        try
        {
            var config = host.loop.assets.FindAll<MapConfig>().Single();
            config.sizeX = size;
            config.sizeZ = size;
            if (SceneManager.LoadScene("Game") is null) throw new InvalidOperationException("The Game scene did not load.");
            host.RunFrames(SettleFrames);
            mapView = SceneManager.FindObjectOfType<MapView>() ?? throw new InvalidOperationException("The Game scene has no map view.");
            if (zoomedOut) ShowWholeMap(size);
            host.RunFrames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost host { get; }

    public MapView mapView { get; }

    public RenderStats lastFrame => host.loop.world.lastFrame;

    // The scene's zoom limit shows its own 30 × 30 map whole; a larger map needs proportionally more distance.
    void ShowWholeMap(int size)
    {
        var camera = SceneManager.FindObjectOfType<TouchCamera>() ?? throw new InvalidOperationException("The Game scene has no touch camera.");
        var lens = camera.sceneObject.GetComponent<Camera>()!;
        camera.maxZoom *= size / (float)ShippedMapSize;
        lens.farClipPlane = Math.Max(lens.farClipPlane, camera.maxZoom * 3f);
        camera.lookAt = mapView.map!.GetMapCenter().position;
        camera.zoom = camera.maxZoom;
    }


    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
