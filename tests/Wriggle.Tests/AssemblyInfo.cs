// The game keeps its managers in static fields, as the engine keeps the current world per thread:
// test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
