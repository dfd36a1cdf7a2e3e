namespace Platform.Services;

/// <summary>A failed purchase: the product's id (empty when none), the reason and what the store said.</summary>
public sealed record PurchaseFailureDescription(string productId, PurchaseFailureReason reason, string? message);
