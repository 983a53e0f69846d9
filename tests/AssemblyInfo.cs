// The game keeps process-wide singletons (the managers' Instance fields, the remote configuration and the
// analytics facade), as a shipped game does; tests that drive whole scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
