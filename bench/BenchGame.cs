using Platform.Core;
using Platform.Hosting;

namespace Velmora.Bench;

/// <summary>A headless game on a throwaway folder, so a benchmark gets a running loop and leaves nothing behind.</summary>
internal sealed class BenchGame : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));

    public BenchGame()
    {
        contentDirectory = Path.Combine(_folder, "content");
        dataDirectory = Path.Combine(_folder, "data");
        Directory.CreateDirectory(_folder);
        try
        {
            host = new HeadlessHost(new PlatformOptions
            {
                dataDirectory = dataDirectory,
                contentDirectory = contentDirectory,
                logToConsole = false,
            });
        }
        catch
        {
            // No one gets a game to dispose, so the folder goes here.
            Directory.Delete(_folder, recursive: true);
            throw;
        }
        loop = host.loop;
    }

    public HeadlessHost host { get; }

    /// <summary>The host's loop, held here so a measured body reads one property, as it did through the host.</summary>
    public GameLoop loop { get; }

    public string contentDirectory { get; }

    public string dataDirectory { get; }

    /// <summary>Writes a content file; content loads only when the loop is asked to, so this may follow the host.</summary>
    public void WriteContent(string relativePath, string json)
    {
        var path = Path.Combine(contentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
