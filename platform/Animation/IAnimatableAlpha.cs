namespace Platform.Animation;

/// <summary>
/// A component whose alpha clips may drive. The UI sits above animation, so its canvas group implements this
/// rather than animation reaching up to it.
/// </summary>
public interface IAnimatableAlpha
{
    float animatedAlpha { get; set; }
}
