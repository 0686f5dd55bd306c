// The engine keeps one current game loop behind its static facades, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
