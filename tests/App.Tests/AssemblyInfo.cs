// The process tests start the built program; each keeps its files in its own temporary folder, so they may run side by side.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]
// A scene built in this process that misses a manager it did not declare left out fails the test that built it.
[assembly: Wendhold.Tests.FailOnMissingManager]

namespace Wendhold.App.Tests
{
    /// <summary>
    /// The tests that use the engine's static world in this process (the save store, the scene) rather than a program
    /// of their own: they run one after another.
    /// </summary>
    [Xunit.CollectionDefinition(Name)]
    public sealed class EngineWorldCollection
    {
        public const string Name = "engine world in this process";
    }
}
