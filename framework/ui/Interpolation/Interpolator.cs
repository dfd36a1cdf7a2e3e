namespace Kestrune.UI;

/// <summary>An easing curve: maps a run's progress (0 to 1) to how far its values have gone.</summary>
public interface Interpolator
{
    float GetInterpolation(float input);
}
