// The engine, the log handler, the preferences and the data folders are process-wide: the two collections that
// share them ("Game statics", "Game-data statics") must not run at the same time either.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
