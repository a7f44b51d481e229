// One engine may run at a time, and several tests start one, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
