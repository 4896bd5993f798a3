// The game's class-wide state lives for the process, so scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
