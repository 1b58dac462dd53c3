// Tests share the current World and the engine's statics: run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
