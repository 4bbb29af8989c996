// Each test's runtime is the current one of its own flow and holds its own singletons and class-wide match
// state, so the test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
