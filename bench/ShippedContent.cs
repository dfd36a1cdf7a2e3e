using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>The repository's content in a headless host: the types it names allowed, its assets loaded.</summary>
internal static class ShippedContent
{
    /// <summary>
    /// A headless host over the shipped content with its data under <paramref name="dataFolder"/> and, when given,
    /// that wall clock; throws on content errors.
    /// </summary>
    public static HeadlessHost StartHost(string dataFolder, IWallClock? wallClock = null)
    {
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Purchasing.IAPProductState).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Map).Assembly);
        var host = new HeadlessHost(new PlatformOptions
        {
            applicationFolder = "velmora",
            dataDirectory = dataFolder,
            contentDirectory = FindContent(),
            logToConsole = false,
            wallClock = wallClock ?? SystemWallClock.instance,
        });
        try
        {
            var errors = host.loop.LoadContent(logEach: false);
            if (errors.count > 0) throw new InvalidOperationException(errors.ToString());
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The content folder of the repository, found upward from the running benchmark.</summary>
    public static string FindContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(content, "project.json"))) return content;
        }
        throw new DirectoryNotFoundException($"No content folder with a project.json above {AppContext.BaseDirectory}.");
    }
}
