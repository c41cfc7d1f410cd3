// The game keeps singletons and events in static members, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
