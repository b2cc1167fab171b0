using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// Two windows of the game at once, two players on one machine (each its own progress folder, one shared service
/// file), play a whole online match on the first course: each watches the other's replays, one window is killed
/// mid-turn and restarted on its folder, and both end agreeing on the scores and the winner.
/// </summary>
public class ServicesMatchWindowTests
{
    /// <summary>The whole match may take this long on a busy machine; then both windows are killed and the test fails.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    /// <summary>One running window: its process and every "MATCH ..." line it printed.</summary>
    private sealed class Window : IDisposable
    {
        public readonly Process Process;
        public readonly ConcurrentQueue<string> Lines = new();
        public readonly ConcurrentQueue<string> Output = new();

        public Window(string folder, string player, string opponent, params string[] extra)
        {
            var prefs = Path.Combine(folder, player);
            Directory.CreateDirectory(prefs);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(MatchWindowPlayer).Assembly.Location);
            foreach (var a in new[] { MatchWindowPlayer.Verb, player, opponent, Path.Combine(folder, player + ".json") }.Concat(extra)) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--", "--prefs-dir", prefs, "--player", player, "--device", "dev-" + player, "--size", "480x270",
                         "--fixed-dt", "0.0166667", "--content", Engine.Tests.TestHost.RepoContent })
                psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
            psi.Environment["GOLF_SERVICE_DB"] = Path.Combine(folder, "service.db");
            psi.Environment.Remove("GOLF_SERVICE_URL");
            Process = Process.Start(psi)!;
            Process.OutputDataReceived += (_, e) => Take(e.Data);
            Process.ErrorDataReceived += (_, e) => Take(e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        private void Take(string? line)
        {
            if (line == null) return;
            Output.Enqueue(line);
            if (line.StartsWith("MATCH ")) Lines.Enqueue(line["MATCH ".Length..]);
        }

        /// <summary>The holes it won, in order: "watched 2=1", "played 3=2".</summary>
        public List<string> Holes => Lines.Where(l => l.StartsWith("watched ") || l.StartsWith("played ")).ToList();

        public string Tail => string.Join("\n", Output.TakeLast(25));

        public void Dispose()
        {
            if (!Process.HasExited) { Process.Kill(true); Process.WaitForExit(10_000); }
            Process.Dispose();
        }
    }

    [FoundationWindowFact]
    public void Two_windows_play_a_whole_match_watching_each_others_replays_and_agree_on_the_scores_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("golf-match-windows-").FullName;
        var pictures = Path.Combine(folder, "pictures");
        Directory.CreateDirectory(pictures);
        var windows = new List<Window>();
        try
        {
            var until = DateTime.UtcNow + Limit;
            // Bob first, so his name is known when Ann invites him.
            var bob = new Window(folder, "bob", "ann", "pictures-" + Path.Combine(pictures, "bob"));
            windows.Add(bob);
            Assert.True(WaitFor(() => bob.Lines.Any(l => l.StartsWith("status ")), until, windows), "bob's window never got going:\n" + bob.Tail);
            // Ann stops on the tee of hole 3 in her second turn (watched 1 and 2, played 2), and is killed there.
            var ann = new Window(folder, "ann", "bob", "pause-at-3", "pictures-" + Path.Combine(pictures, "ann"));
            windows.Add(ann);
            Assert.True(WaitFor(() => ann.Lines.Contains("paused 3") || ann.Process.HasExited, until, windows), "ann never reached hole 3:\n" + ann.Tail + "\n--- bob:\n" + bob.Tail);
            Assert.False(ann.Process.HasExited, ann.Tail);
            ann.Process.Kill(true);
            Assert.True(ann.Process.WaitForExit(10_000));
            var annBefore = ann.Holes;
            var id = ann.Lines.First(l => l.StartsWith("created ")).Split(' ')[1];

            // Restarted on her folder, Ann finds the match in her list and goes on with hole 3.
            var again = new Window(folder, "ann", "bob");
            windows.Add(again);
            Assert.True(WaitFor(() => (bob.Process.HasExited && again.Process.HasExited), until, windows),
                "the match never ended:\n--- ann:\n" + again.Tail + "\n--- bob:\n" + bob.Tail);
            Assert.True(again.Process.ExitCode == 0 && bob.Process.ExitCode == 0, "--- ann:\n" + again.Tail + "\n--- bob:\n" + bob.Tail);
            Assert.DoesNotContain(again.Lines, l => l.StartsWith("created "));
            Assert.Equal("opening " + id + " at hole 3", again.Lines.First(l => l.StartsWith("opening ")));

            // Ann alternates 1 and 2 strokes from the first hole, Bob 2 and 1: the lead changes every hole, so
            // every turn after Ann's first watches the opponent's two newest holes, then plays two.
            var annExpected = new List<string> { "played 1=1" };
            var bobExpected = new List<string> { "watched 1=1", "played 1=2", "played 2=1" };
            for (int h = 2; h <= 9; h++)
            {
                var watcher = h % 2 == 0 ? annExpected : bobExpected;
                watcher.AddRange(new[] { $"watched {h - 1}=2", $"watched {h}=1", $"played {h}=2" });
                if (h < 9) watcher.Add($"played {h + 1}=1");
            }
            Assert.Equal(annExpected, annBefore.Concat(again.Holes));
            Assert.Equal(bobExpected, bob.Holes);

            var annResult = Result(folder, "ann");
            var bobResult = Result(folder, "bob");
            Assert.Empty(annResult.BadReplays.Concat(bobResult.BadReplays));
            Assert.Equal((id, 13, 14, "Won"), (annResult.MatchId, annResult.Mine, annResult.Theirs, annResult.Outcome));
            Assert.Equal((id, 14, 13, "Lost"), (bobResult.MatchId, bobResult.Mine, bobResult.Theirs, bobResult.Outcome));
            // Bob played the last hole: his results named the winner; each lobby lists the match as won or lost.
            Assert.Equal("ann wins!", bobResult.Shown);
            Assert.Equal(("You won!", "You lost"), (annResult.Listed, bobResult.Listed));

            // Each window's first replay in pictures (the ball waiting on its spot, then the shot), and Bob's last results.
            foreach (var name in new[] { "ann/replay-1", "ann/replay-4", "bob/replay-1", "bob/replay-4", "bob/results", "bob/lobby" })
            {
                var (w, _, rgba) = Engine.Tests.TestPng.Read(Path.Combine(pictures, name + ".png"));
                int colours = Enumerable.Range(0, rgba.Length / 4).Select(i => (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2])).Distinct().Count();
                Assert.True(w == 480 && colours > 50, $"{name} is blank ({colours} colours)");
            }
        }
        finally
        {
            foreach (var w in windows) w.Dispose();
            var keep = Environment.GetEnvironmentVariable("GOLF_KEEP_MATCH_WINDOWS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories))
                    File.Copy(f, Path.Combine(keep, Path.GetFileName(Path.GetDirectoryName(f)) + "-" + Path.GetFileName(f)), true);
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static MatchWindowResult Result(string folder, string player) =>
        JsonSerializer.Deserialize<MatchWindowResult>(File.ReadAllText(Path.Combine(folder, player + ".json")))!;

    /// <summary>Waits for <paramref name="done"/>; past the limit every window is killed.</summary>
    private static bool WaitFor(Func<bool> done, DateTime until, List<Window> windows)
    {
        while (!done())
        {
            if (DateTime.UtcNow > until)
            {
                foreach (var w in windows) if (!w.Process.HasExited) w.Process.Kill(true);
                return false;
            }
            Thread.Sleep(100);
        }
        return true;
    }
}
