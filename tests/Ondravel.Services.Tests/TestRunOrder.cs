// The log handler and the services' process-wide defaults are shared by every test here: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
