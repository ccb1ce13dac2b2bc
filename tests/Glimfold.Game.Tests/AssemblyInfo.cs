// The game's singletons and event tables are static by design: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
