// Engine tests share the process-wide active scene, log and random source.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
