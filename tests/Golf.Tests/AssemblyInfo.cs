using Xunit;

// Engine statics live for the whole process: every test boots its own host, one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// No test may write into the player's own data folder.
[assembly: Engine.Tests.UserFolderGuard]
