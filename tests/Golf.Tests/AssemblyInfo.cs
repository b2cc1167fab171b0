using Xunit;

// Engine statics live for the whole process: every test boots its own host, one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
