namespace Platform.Services;

/// <summary>Whether the player has been asked for advertising consent.</summary>
public enum LocalConsentStatus
{
    /// <summary>Never asked on this device: the consent question must be shown.</summary>
    Required = 1,
    /// <summary>Asked once; the answer is kept under its own preference.</summary>
    Obtained = 3,
}
