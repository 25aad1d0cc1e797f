// The engine keeps its services behind static facades, so tests that drive a host must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test fails when an exception was logged while it ran (see Support/TestHost.cs).
[assembly: Testing.FailOnLoggedExceptions]
