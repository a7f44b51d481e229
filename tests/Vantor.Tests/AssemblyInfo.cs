// One engine may run at a time, and the shell's facade and notification center are process-wide, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
