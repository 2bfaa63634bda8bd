// One window at a time: the windowing library is a process-wide singleton.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
