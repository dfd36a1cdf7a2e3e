namespace Kestrune.UI;

public partial class UICanvas
{
    /// <summary>
    /// One panel waiting or showing. Entries compare as their panels (higher priority first), then by when they
    /// were requested, so equal priorities keep their order whatever the sort.
    /// </summary>
    public sealed class QueuedPanel(Panel panel, long ticket) : IComparable<QueuedPanel>
    {
        public Panel panel { get; } = panel;

        public long ticket { get; } = ticket;

        public int CompareTo(QueuedPanel? other)
        {
            if (other is null) return 1;
            int byPanel = panel.CompareTo(other.panel);
            return byPanel != 0 ? byPanel : ticket.CompareTo(other.ticket);
        }
    }
}
