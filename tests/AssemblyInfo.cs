// The game keeps process-wide state (the run switch, the chosen scene), so tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
