// The display probe reads the process's environment, which these tests change.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
