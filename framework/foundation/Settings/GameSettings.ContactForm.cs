namespace Kestrune.Common;

public partial class GameSettings
{
    /// <summary>Where the player's mail goes and what it starts with.</summary>
    [Serializable]
    public class ContactForm
    {
        /// <summary>The support address, put into the link as it is.</summary>
        public string email = "";
        public string subject = "";
        /// <summary>The body when the caller gives none.</summary>
        public string content = "";
        /// <summary>Appends the device model and app version, so support knows what the player runs.</summary>
        public bool includeMetadata;
    }
}
