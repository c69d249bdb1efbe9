// The engine readers run through one engine at a time and its static facades, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
