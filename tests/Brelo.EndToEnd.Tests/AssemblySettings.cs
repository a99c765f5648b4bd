// NetLink.Current, the services' Instance and the log sinks are process-wide: one live client at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
