// Verifications build the game's world, whose statics allow one at a time in a process.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
