// Game code keeps static state (the player record, the data manager), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
