// The platform runtime, the engine loop and the singletons are process-wide, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
