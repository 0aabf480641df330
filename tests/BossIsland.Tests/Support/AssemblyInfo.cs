// The game keeps its singletons and battle flags in statics, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
