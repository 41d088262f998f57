// The game's shared instances are static, so tests that run engines must not overlap.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
