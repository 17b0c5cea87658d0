// The log handler, the table key and the data folders are process-wide: the tests that share them
// ("Game-data statics") and the rest must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
