/*
 * Gives each instance its own directory under the system's temp path, with a new GUID in the name
 * so that tests running side by side do not collide.
 */
namespace Velmora.App.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "velmora-app-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public string Combine(params string[] parts) => Path.Combine([path, .. parts]);

    public void Dispose()
    {
        // The check lets disposal pass when the folder is already gone.
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
