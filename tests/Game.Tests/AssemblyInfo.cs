// The game's statics are per thread (GameStatics resets them in every fixture) and resource stand-ins are seen by their
// own thread only, so test classes could run side by side; but autoplayed and walked playthroughs that run beside other
// classes still came out differently now and then (a level a few frames behind, a scripted walk short of its site)
// while each passes alone every time. Until what they share is found, the tests of this assembly run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = true)]
