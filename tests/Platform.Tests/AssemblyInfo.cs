// The platform is a process-wide runtime (one game loop, one scene set, one log), so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
