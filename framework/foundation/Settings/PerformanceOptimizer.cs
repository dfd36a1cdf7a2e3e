using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// Sets the graphics quality. For now it only names the quality levels that the settings store; the
/// measuring and the rendering economies come with the renderer.
/// </summary>
public class PerformanceOptimizer : ComponentSingleton<PerformanceOptimizer>
{
    /// <summary>The player's choice, stored as its integer.</summary>
    public enum Quality
    {
        Auto = 0,
        Low = 1,
        Medium = 2,
        High = 3,
    }
}
