/*
 * Tells the listener why initialization failed; LocalPurchaseService passes only
 * PurchasingUnavailable.
 */
namespace Platform.Services;

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}
