// Game classes keep level-wide state in static fields, as the game does at run time: play tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
