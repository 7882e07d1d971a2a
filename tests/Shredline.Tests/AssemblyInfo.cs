// The game keeps process-wide state (the running host, static flags that outlive scene reloads),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
