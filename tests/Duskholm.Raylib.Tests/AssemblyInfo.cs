// The engine keeps its world in statics: tests run one at a time. Nothing here opens a window;
// only the arithmetic of the backend is checked, GL stays out.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
