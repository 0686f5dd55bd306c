// The game keeps process-wide state (registry, bus, ad manager), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
