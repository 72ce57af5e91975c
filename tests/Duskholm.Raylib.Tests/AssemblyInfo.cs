// The engine keeps its world in statics: tests run one at a time. Nearly everything here is the
// backend's arithmetic; the few tests that need GL open a small window and are skipped without an X server.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
