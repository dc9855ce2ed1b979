// The process tests start the built program; each keeps its files in its own temporary folder, so they may run side by side.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]
