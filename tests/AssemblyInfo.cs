// The engine is one static world: tests that drive it must not run at the same time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
