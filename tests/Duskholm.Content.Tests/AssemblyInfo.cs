// The engine keeps its world in statics, as the game's own statics do: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
