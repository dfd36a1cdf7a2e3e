using System.ComponentModel;
using System.Diagnostics;

namespace Platform.Core;

/// <summary>
/// Opens a URL with the desktop's opener. The URL is one argument of the process, never part of a
/// command line, so nothing in it can be read as a shell word or an option.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    public void Launch(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var opener = Opener();
        if (opener is null)
        {
            Log.Warning($"No URL opener is known on this platform; not opening {uri.AbsoluteUri}");
            return;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                Log.Warning($"{opener} did not start for {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not start {opener} to open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    static string? Opener()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return "xdg-open";
        if (OperatingSystem.IsMacOS())
            return "open";
        if (OperatingSystem.IsWindows())
            return "explorer";
        return null;
    }
}
