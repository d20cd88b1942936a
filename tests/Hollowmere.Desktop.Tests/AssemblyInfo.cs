// Tests share process-wide state (the current world, event hubs, registries), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
