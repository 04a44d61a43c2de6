// The engine keeps one running loop and the game keeps class-wide instances, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
