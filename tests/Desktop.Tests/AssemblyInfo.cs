// The engine keeps one current world; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
