// The tests start windows and drive the process-wide scene runtime: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
