// One engine world runs at a time (static facades), so engine tests must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
