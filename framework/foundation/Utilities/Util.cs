namespace Kestrune.Common;

/// <summary>
/// The framework's static helpers: sequence walks, best-by-key picks, uniform and weighted random picks, a cartesian
/// product, get-or-create in lists, scene-object tests, progress ratios and durations. Main thread only.
/// </summary>
public static partial class Util
{
    /// <summary>
    /// The layer UI objects sit on. The platform has no layer names yet; 5 is the conventional "UI" layer, so this
    /// stands in for looking the name up.
    /// </summary>
    public const int UILayer = 5;
}
