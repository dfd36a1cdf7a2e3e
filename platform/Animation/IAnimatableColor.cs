using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// A component whose colour clips may drive. The UI sits above animation, so its graphics implement this rather
/// than animation reaching up to them.
/// </summary>
public interface IAnimatableColor
{
    Color animatedColor { get; set; }
}
