// Probes drive a host through the engine's static facades, so their short runs must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
