namespace Platform.Core;

/// <summary>Hands a checked URL to the operating system (or to a test double).</summary>
public interface IUrlLauncher
{
    void Launch(Uri uri);
}
