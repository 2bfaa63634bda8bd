// Game code keeps static singletons (the design's Instance fields), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
