// Each window test drives real windows, input and the sound device of its own display; one at a time they never
// compete for the machine with each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
