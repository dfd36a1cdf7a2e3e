using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Velmora.Dev;

/// <summary>
/// Opens the UI gallery's panel through its opener on the first frame, as a screen asks for a panel; once the panel
/// shows, it presses a button on it (the gallery's tooltip button), so the first frame shows a tooltip too.
/// </summary>
public class GalleryOpener : Component
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] PanelOpener? _opener = null;
    [Serialized] Button? _pressOnShow = null;

    /// <summary>The panel the opener answered with; null until it showed.</summary>
    public Panel? opened { get; private set; }

    protected override void Start()
    {
        if (_opener is null)
        {
            Log.Error($"{name} has no panel opener to open the gallery with.", this);
            return;
        }
        _opener.Invoke(OnOpened);
    }

    void OnOpened(Panel panel)
    {
        opened = panel;
        if (_pressOnShow.IsAlive()) _pressOnShow.Click();
    }
}
