// Game tests share the process-wide active scene, singletons and class-wide events.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
