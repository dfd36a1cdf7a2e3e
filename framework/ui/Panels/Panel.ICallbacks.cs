namespace Kestrune.UI;

public partial class Panel
{
    /// <summary>
    /// What a screen on the panel's object (or below it) hears: it fills itself on show, lets go of listeners and
    /// timers on dismiss, and re-reads its model on refresh.
    /// </summary>
    public interface ICallbacks
    {
        void OnShow(Panel panel);

        void OnDismiss(Panel panel);

        void Refresh();
    }
}
