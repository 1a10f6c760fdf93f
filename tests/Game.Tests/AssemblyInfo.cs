// The game's class-wide values are stored per world, so scenario tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
