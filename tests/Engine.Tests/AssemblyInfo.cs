// The engine keeps its services behind static facades, so tests that drive a host must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
