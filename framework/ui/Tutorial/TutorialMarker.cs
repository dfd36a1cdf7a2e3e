using Kestrune.Common.InputSystem;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>Marks an object for the tutorial: the clickable it stands for, which a tutorial step points at.</summary>
public class TutorialMarker : Component
{
    /// <summary>The clickable this marker stands for; none when cleared.</summary>
    public ClickableComponent? clickable;
}
