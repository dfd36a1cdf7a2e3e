/*
 * Decides whether Show refreshes and whether Dismiss raises events.
 */
namespace Kestrune.UI;

public partial class Panel
{
    public enum Status
    {
        /// <summary>Never shown.</summary>
        None = 0,
        Shown = 1,
        /// <summary>
        /// Set before the dismiss clip plays.
        /// </summary>
        Dismissed = 2,
    }
}
