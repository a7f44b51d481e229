// Packing checks templates in an engine, and one engine may run at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
