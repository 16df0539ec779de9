// Game behaviours share process-wide static state by design, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
