// Scene tests share the engine's static world, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
// A scene that misses a manager it did not declare left out fails the test that built it.
[assembly: Wendhold.Tests.FailOnMissingManager]
