// The runtime of an application run is process-wide, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
