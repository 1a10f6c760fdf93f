// The game keeps shared values in statics (the chosen level, the score, the advert holder), so
// scenario tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
