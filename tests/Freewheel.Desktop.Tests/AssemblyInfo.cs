// Each application run owns its state, and most tests here run the game as a process of its own, so test classes
// run side by side. Tests of something the process shares sit in collections of their own that say what they share.
