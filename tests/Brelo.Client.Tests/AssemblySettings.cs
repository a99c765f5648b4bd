// The sessions and the preference store are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
