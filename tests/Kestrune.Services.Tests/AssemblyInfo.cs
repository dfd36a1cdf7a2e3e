// The platform runtime is process-wide, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
