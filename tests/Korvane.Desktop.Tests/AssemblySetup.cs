using Xunit;

// The engine under test is reached through a static current instance, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
