// The game side keeps one running loop and class-wide instances, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
