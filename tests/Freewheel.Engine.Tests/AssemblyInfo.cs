// Each application run belongs to the test that created it (the engine keeps per-run state on the runtime), so the
// engine's tests run side by side. Tests of process-wide things (the Java registry outside a run) sit in collections
// of their own that run apart.
