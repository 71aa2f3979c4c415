// Each test makes its own engine, and the game keeps its state per engine: test classes run in parallel.
