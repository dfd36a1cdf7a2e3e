/*
 * Says why a purchase failed; LocalPurchaseService gives Unknown when the ledger write fails.
 */
namespace Platform.Services;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}
