// The clients share the game's static state (the clock, the services, the stores): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
