namespace Platform.UI;

/// <summary>What a content-size fitter sizes its rect to along an axis.</summary>
public enum FitMode
{
    /// <summary>The rect keeps the size it is given.</summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}
