// The SDK keeps process-wide state (the engine's world, the preference store, its singletons), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
// A scene that misses a manager it did not declare left out fails the test that built it.
[assembly: Wendhold.Tests.FailOnMissingManager]
