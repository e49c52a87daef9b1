// A play session's game lives in class-wide instances: one session at a time in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
