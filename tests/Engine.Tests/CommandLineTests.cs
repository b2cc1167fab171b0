/*
 * Checks how the game's command line is accepted or refused, mostly by calling CommandLine.Prepare
 * in-process with string writers in place of the console. Prepare returns options when the host
 * should go on, or null with an exit code when it should not. The last test runs the real
 * executable through GameProcess, to show that these checks come before the display is needed.
 */
using Golf;
using Xunit;

namespace Engine.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not see one
    /// another's files.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("golf-cli").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that
        // passed.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>The command line, with TMP standing for a scratch folder; the exit code and what was printed.</summary>
    private (HostOptions? options, int code, string output, string errors) Prepare(string line)
    {
        // TMP is filled in before the split on spaces, so neither an argument nor the scratch path
        // may contain a space.
        var args = line.Replace("TMP", _tmp).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = CommandLine.Prepare(args, GolfGame.RegisterContent, output, errors, out int code);
        return (options, code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each message is only the start of what is printed; several stop at an open quote or bracket
    /// where text that depends on the machine follows. Sizes 63 and 8193 lie one pixel outside the
    /// range.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--frames -5", "--frames takes a positive whole number (got '-5')." },
        { "--frames 0", "--frames takes a positive whole number (got '0')." },
        { "--frames", "--frames takes a positive whole number (got nothing)." },
        { "--frames 1.5", "--frames takes a positive whole number (got '1.5')." },
        { "--size 100000x100000", "--size takes WxH, each side a whole number from 64 to 8192 pixels (got '100000x100000')." },
        { "--size 8193x600", "--size takes WxH, each side a whole number from 64 to 8192 pixels (got '8193x600')." },
        { "--size 63x600", "--size takes WxH, each side a whole number from 64 to 8192 pixels (got '63x600')." },
        { "--size -640x480", "--size takes WxH, each side a whole number from 64 to 8192 pixels (got '-640x480')." },
        { "--fixed-dt 0", "--fixed-dt takes seconds between 0 and 1 (got '0')." },
        { "--log-level loud", "--log-level takes debug, info, warning or error (got 'loud')." },
        { "--windowed", "Unknown option '--windowed'. Run with --help for the options." },
        { "--scene Nowhere", "--scene: there is no scene 'Nowhere' in '" },
        { "--input TMP/missing.json", "--input: the file 'TMP/missing.json' cannot be read (" },
        { "--input TMP", "--input: 'TMP' is a folder, not a file." },
        { "--content TMP/nothing", "--content: the folder 'TMP/nothing' does not exist." },
        { "--screenshot TMP/missing/out.png", "--screenshot: the folder 'TMP/missing' does not exist (it is not created for you)." },
        { "--screenshot TMP", "--screenshot: 'TMP' is a folder, not a file." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void BadCommandLinesExitWithTheUsageCodeAndSayWhy(string line, string message)
    {
        var (options, code, output, errors) = Prepare(line);
        Assert.Null(options);
        Assert.Equal(HostOptions.UsageExitCode, code);
        Assert.StartsWith(message.Replace("TMP", _tmp), errors);
        Assert.Equal("", output);
        // Refusing a screenshot path must not create its missing folder as a side effect.
        Assert.False(Directory.Exists(Path.Combine(_tmp, "missing")));
    }

    /// <summary>
    /// The first size sits on both limits, 8192 and 64, which are allowed. The second row gives no
    /// size and so expects the default, 1280 × 720.
    /// </summary>
    [Theory]
    [InlineData("--size 8192x64 --frames 1 --scene Demo --log-level debug", 8192, 64)]
    [InlineData("--headless --scene Course1_Hole2 --screenshot TMP/out.png", 1280, 720)]
    [InlineData("--size 720x1280 --input TMP/script.json", 720, 1280)]
    public void GoodCommandLinesGoOnToTheHost(string line, int width, int height)
    {
        // Written for every row though only the last names it: an --input file that cannot be read
        // is refused.
        File.WriteAllText(Path.Combine(_tmp, "script.json"), "{}");
        var (options, code, output, errors) = Prepare(line);
        // Passing the error text as the message shows why a line was refused when this fails.
        Assert.True(options != null, errors);
        Assert.Equal((0, "", ""), (code, output, errors));
        Assert.Equal((width, height), (options.Width, options.Height));
    }

    [Fact]
    public void HelpPrintsEveryOptionAndExitsZero()
    {
        // Help wins over the other options. Null options do not mean failure here; the exit code 0
        // tells help from a refusal.
        var (options, code, output, errors) = Prepare("--frames 5 --help");
        Assert.Null(options);
        Assert.Equal((0, ""), (code, errors));
        // The spaces around the name make it match as a whole entry in the list, not as part of a
        // longer word.
        foreach (var option in new[] { "--frames", "--screenshot", "--scene", "--headless", "--seed", "--fixed-dt", "--prefs-dir", "--input", "--content", "--size", "--log-level", "--help" })
            Assert.Contains("  " + option + " ", output);
    }

    [Fact]
    public void TheExecutableRefusesBeforeLookingForADisplay()
    {
        // Without a display the window host would exit 2; the check comes first, so the code is the usage one.
        var (code, stdout, stderr) = GameProcess.Run(_tmp, display: false, "--scene", "Nowhere");
        Assert.Equal(HostOptions.UsageExitCode, code);
        Assert.StartsWith("--scene: there is no scene 'Nowhere'", stderr);
        // Both streams are searched, since the display message could go to either.
        Assert.DoesNotContain("No display", stdout + stderr);
        (code, stdout, stderr) = GameProcess.Run(_tmp, display: false, "--help");
        // Help too must work without a display. A run that timed out would give -1 here.
        Assert.Equal(0, code);
        Assert.Contains("--log-level LEVEL", stdout);
    }
}
