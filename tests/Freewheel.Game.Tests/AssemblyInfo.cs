// Each application run owns its state (the engine's and the game's), so test classes run side by side. Tests of
// something the process shares sit in collections of their own that say what they share.
