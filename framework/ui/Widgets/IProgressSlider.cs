using Platform.Events;

namespace Kestrune.UI;

/// <summary>
/// What a progress bar reads and writes of its slider: the value, its maximum, the fill (0 to 1) and the change
/// event. The members carry the slider control's own names, so the control can take this place as it is.
/// </summary>
public interface IProgressSlider
{
    float value { get; }

    float maxValue { get; }

    float normalizedValue { get; set; }

    SceneEvent<float> onValueChanged { get; }
}
