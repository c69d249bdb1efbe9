// Tests drive one engine at a time through static facades, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
