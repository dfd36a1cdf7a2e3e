namespace Kestrune.UI;

public partial class Panel
{
    /// <summary>The panel's scene events, each raised with the panel.</summary>
    [Serializable]
    public class Events
    {
        public PanelEvent onShow = new();

        public PanelEvent onDismiss = new();
    }
}
