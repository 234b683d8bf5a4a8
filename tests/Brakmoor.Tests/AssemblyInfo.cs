// The engine keeps one clock, one input state and one active scene; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
