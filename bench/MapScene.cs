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
            if (zoomedOut) WholeMapView.Show(mapView.map!, size);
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

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
