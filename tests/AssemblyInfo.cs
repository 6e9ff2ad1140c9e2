// The game keeps process-wide state (the run switch, the chosen scene), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
