// Each window test starts its own X server; run them one at a time so two never pick the same display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
