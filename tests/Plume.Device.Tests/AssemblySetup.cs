// Tests share the engine's process-wide state (current engine, log, time), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
