using System.Diagnostics.CodeAnalysis;

namespace Platform.Core;

public static class PlatformObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed: the one test for "still there".</summary>
    public static bool IsAlive([NotNullWhen(true)] this PlatformObject? obj) => obj is not null && !obj.isDestroyed;
}
