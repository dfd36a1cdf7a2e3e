namespace Kestrune.Common;

public partial class GameSettings
{
    /// <summary>The vendor's answer to the region lookup; a missing member reads as false.</summary>
    public sealed class GDPRStatus
    {
        public bool is_request_in_eea_or_unknown { get; set; }
    }
}
