// The game's singletons and class-wide match state are per process; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
