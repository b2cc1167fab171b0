using Engine;
using Engine.Tests;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// Damaged copies of the repository's own files, a couple of thousand per parser with a fixed seed: no exception
/// may escape a load, and a rejected file (or any error) must name where it went wrong. The longer run is
/// `bench Parsers`.
/// </summary>
public class ContentFuzzTests
{
    public const int Mutations = 2000;
    public const int Seed = 1213;

    public static TheoryData<string> Parsers => new(ContentFuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Parsers))]
    public void DamagedFilesAreLoggedWithWhereAndNeverThrow(string parser)
    {
        var scratch = Directory.CreateTempSubdirectory("golf-fuzz");
        var host = TestHost.Boot(GolfGame.RegisterContent);
        try
        {
            var target = ContentFuzzTargets.All(TestHost.RepoRoot, scratch.FullName).Single(t => t.Name == parser);
            var report = ParserFuzz.Run(target, Mutations, Seed);
            Assert.True(report.FailureCount == 0, report.ToString());
            // The damage must reach the error paths, or the run proves nothing.
            Assert.True(report.WithErrors > Mutations / 4, report.ToString());
        }
        finally
        {
            host.Shutdown();
            scratch.Delete(true);
        }
    }
}
