// The engine keeps process-wide state (one host at a time), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
