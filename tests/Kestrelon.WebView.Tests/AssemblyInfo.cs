// The engine's state is process-wide and the browser is shared: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
