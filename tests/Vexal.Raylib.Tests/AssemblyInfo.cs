// One engine and one window may exist at a time, so these tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
