// The scene runtime is process-wide (one frame loop, one set of scenes), so tests that drive it
// must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
