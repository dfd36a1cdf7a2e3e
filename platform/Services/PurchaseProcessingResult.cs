namespace Platform.Services;

/// <summary>
/// A listener's answer to a delivered purchase: done with it, or still working (the store keeps it and delivers
/// it again at each initialization until it is confirmed).
/// </summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
