// The engine, the log handler, the preferences and the data folders are process-wide: the battle gallery and the
// preview account both reset them, so no two test classes run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
