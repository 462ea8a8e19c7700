// Test classes run side by side: the game's statics are per thread (GameStatics resets them in every fixture), resource
// stand-ins are seen by their own thread only, and shared content is built once under a lock and never changed after.
// The tests of one class still run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
