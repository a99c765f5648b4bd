// NetLink.Current, NetworkBootstrap.Instance and the log sinks are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
