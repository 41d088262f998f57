// Each engine owns its state and each flow of work its current engine, so test classes run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
