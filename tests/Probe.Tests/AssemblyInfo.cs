// Probes drive a host through the engine's static facades, so their short runs must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test fails when an exception was logged while it ran (see Support/TestHost.cs).
[assembly: Testing.FailOnLoggedExceptions]
