// No test here opens a window, and each test's runtime is the current one of its own flow, so the test
// classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
