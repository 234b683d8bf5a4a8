// The engine keeps one clock, one input state, one random source and one active scene, and a headless
// host fails its test on any error line logged in the process, whichever thread logged it: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
