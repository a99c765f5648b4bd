// Window test classes each start their own virtual display; started together they can pick the same display
// number and see each other's windows, so they run one after the other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
