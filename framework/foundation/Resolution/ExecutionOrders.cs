namespace Kestrune.Common;

/// <summary>
/// The execution-order classes of the framework's components. The start-up manager will publish these as its
/// InitOrder constants; until it exists they live here so the resolver and singletons can sit in their classes.
/// </summary>
internal static class ExecutionOrders
{
    public const int InitOrderEarliest = -500;
    public const int InitOrderDependencies = -200;
    /// <summary>Components that ask the resolver, just after it exists (the start-up table leaves this one unnamed).</summary>
    public const int InitOrderResolvers = InitOrderDependencies + 1;
    public const int InitOrderPersister = -100;
    public const int InitOrderSingleton = -50;
    public const int InitOrderJustBeforeDefault = -10;
    public const int InitOrderJustAfterDefault = 10;
    public const int InitOrderLate = 100;
}
