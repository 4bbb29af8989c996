// The engine keeps one current runtime per process and the game's singletons are per process; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
