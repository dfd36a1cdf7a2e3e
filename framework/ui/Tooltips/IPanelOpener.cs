using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>
/// What a tooltip's anchor needs of the opener of its panel: open it, handing the shown panel to a one-shot
/// callback, and dismiss it. The members carry the panel opener's own names, so the opener can take this place.
/// </summary>
public interface IPanelOpener
{
    /// <summary>Opens the panel; <paramref name="callback"/> receives it once it actually shows.</summary>
    void Invoke(Action<Component>? callback);

    void Dismiss();
}
