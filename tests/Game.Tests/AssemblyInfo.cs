// Worlds share static look-ups, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
