/*
 * Runs the sounds tool into a temporary folder and checks that the committed .wav files match its
 * output, first by name and then byte by byte, so a change to only one side fails.
 */
using Xunit;

namespace Engine.Tests;

public class SoundsToolTests
{
    [Fact]
    public void CommittedSoundsAreExactlyWhatTheToolMakes()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-sounds").FullName;
        try
        {
            var output = new StringWriter();
            var old = Console.Out;
            // Console.Out is shared by the whole process, so the finally below restores it even if
            // Run throws.
            Console.SetOut(output);
            int code;
            try { code = new GolfTools.SoundsTool().Run(new[] { "--out", tmp }); }
            finally { Console.SetOut(old); }
            Assert.Equal(0, code);
            var made = Directory.GetFiles(tmp, "*.wav").Select(Path.GetFileName).Order().ToList();
            var committed = Directory.GetFiles(Path.Combine(TestHost.RepoContent, "sounds"), "*.wav").Select(Path.GetFileName).Order().ToList();
            Assert.Equal(committed, made);
            foreach (var f in made)
                Assert.True(File.ReadAllBytes(Path.Combine(tmp, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(TestHost.RepoContent, "sounds", f!))),
                    $"{f} differs from the tool's output: run `dotnet run --project tools/GolfTools -- sounds`");
            // An unknown option must come back as exit code 1, not as an exception.
            Assert.Equal(1, new GolfTools.SoundsTool().Run(new[] { "--bogus" }));
        }
        finally { Directory.Delete(tmp, true); }
    }
}
