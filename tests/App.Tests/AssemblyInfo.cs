// Runs of the program share the machine's display and temp space; one at a time keeps them independent.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
