// One game loop per process: tests that run one take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
