// The log console and its capture sinks are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
