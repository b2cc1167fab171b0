/*
 * Tests the platform services from the outside: when service replies are delivered, how settings
 * and command-line options are resolved, what store calls log and draw, and what a run without a
 * service leaves on disk. The tests that use PlatformServices boot a headless host first and then
 * work through its static members, with frames moved on by hand, because replies and overlays
 * change only as frames run. Tests that need files make their own temporary folder and delete it
 * in a finally block.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests;

/// <summary>The platform services in the engine loop: reply timing, the settings a process picks, store actions.</summary>
public class PlatformServiceTests
{
    [Fact]
    public void Replies_arrive_on_the_main_thread_on_a_later_frame_never_inside_the_call()
    {
        var dir = Directory.CreateTempSubdirectory("golf-platform").FullName;
        try
        {
            var host = TestHost.Boot(prefsDir: dir);
            var store = EmbeddedTransport.OpenStore(Path.Combine(dir, "service.db"));
            // Replies go through MainThread.Post, so a callback waits for the host to run a frame
            // instead of running on the thread that produced the answer.
            var client = new ServiceClient(new EmbeddedTransport(new ServiceApi(store)), new ServiceIdentity("ann", "pc", dir), MainThread.Post, null, TimeSpan.Zero);
            // Set after the boot, so the calls below reach this client and its SQLite store. With
            // no service named, a headless run signs in nowhere, as the last test shows.
            PlatformServices.Use(client);
            // The test thread itself steps the frames in RunUntil, so its id is the one the
            // callbacks must report.
            int mainThread = Environment.CurrentManagedThreadId;

            var seen = new List<(string what, int frame, int thread)>();
            int callFrame = Time.FrameCount;
            PlatformServices.Service.SignIn(r =>
            {
                seen.Add(("signin", Time.FrameCount, Environment.CurrentManagedThreadId));
                // A request made inside a reply is answered on a frame after this one, too.
                int inner = Time.FrameCount;
                PlatformServices.Service.TurnBased.LoadMatches(_ => seen.Add(("list", Time.FrameCount, Environment.CurrentManagedThreadId)));
                Assert.DoesNotContain(seen, s => s.what == "list");
                // Exactly one frame later, because the sleep after the call lets the answer be
                // ready before a frame runs: asked in frame 10, delivered in frame 11. The nested
                // request gets no such wait, so its frame is only checked to be later.
                Assert.Equal(callFrame + 1, inner);
            });
            Assert.Empty(seen);
            Thread.Sleep(300);           // the worker has answered long since; the reply waits for the drain
            Assert.Empty(seen);
            // Headless frames take no time; give the worker real time between them.
            Assert.True(host.RunUntil(() => { Thread.Sleep(2); return seen.Count == 2; }, 2500));
            Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
            Assert.True(seen[0].frame > callFrame);
            Assert.True(seen[1].frame > seen[0].frame);
            Assert.True(PlatformServices.Service.IsSignedIn);
            host.Shutdown();
        }
        finally
        {
            // Pooled SQLite connections can hold the database file open after use, and on some
            // systems an open file blocks the delete on the next line.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_process_picks_its_player_device_and_progress_folder()
    {
        var dir = Directory.CreateTempSubdirectory("golf-settings").FullName;
        try
        {
            var s = ServiceSettings.Resolve("ann", null, Path.Combine(dir, "a"), Path.Combine(dir, "data"));
            Assert.Equal(("ann", Path.Combine(dir, "a")), (s.Player, s.ProgressFolder));
            // A folder without a device name gets one made and kept: the same folder is the same device next time.
            Assert.StartsWith("device-", s.Device);
            Assert.Equal(s.Device, ServiceSettings.Resolve("ann", null, Path.Combine(dir, "a"), Path.Combine(dir, "data")).Device);
            Assert.NotEqual(s.Device, ServiceSettings.Resolve("ann", null, Path.Combine(dir, "b"), Path.Combine(dir, "data")).Device);
            // Folder "a" already keeps a made name by now, so this also shows that a device name
            // passed in wins over the kept one.
            Assert.Equal("tablet", ServiceSettings.Resolve("ann", "tablet", Path.Combine(dir, "a"), Path.Combine(dir, "data")).Device);

            var o = HostOptions.Parse(new[] { "--player", "bob", "--device", "phone" }, out var error)!;
            Assert.Null(error);
            Assert.Equal(("bob", "phone"), (o.Player, o.Device));
            HostOptions.Parse(new[] { "--player" }, out error);
            Assert.Equal("--player takes a name.", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Store_pages_open_only_as_links_with_escaped_names_and_toasts_show()
    {
        var host = TestHost.Boot();
        PlatformServices.Store.OpenAppPage("com.example.golf&x=1");
        PlatformServices.Store.OpenDeveloperPage("Quillmoor+Games");
        // Escaping keeps the id a single path segment: & becomes %26 and = becomes %3D. The + in
        // the developer name becomes %2B, since some readers take a bare + for a space.
        Assert.True(host.Log.Contains("Open URL: https://store.invalid/app/com.example.golf%26x%3D1"));
        Assert.True(host.Log.Contains("Open URL: https://store.invalid/developer/Quillmoor%2BGames"));
        PlatformServices.Store.ShowToast("Sorry, video is not ready");
        host.Step();
        Assert.Equal("Sorry, video is not ready", PlatformOverlays.Toast);
        Assert.Contains(host.Renderer.LastOverlay, i => i.Text == "Sorry, video is not ready");
        // Forty frames of 0.1 s pass 4 s of game time without real waiting, by which time the
        // toast must be gone.
        host.SetFrameTimes(Enumerable.Repeat(0.1f, 40));
        host.Step(40);
        Assert.Null(PlatformOverlays.Toast);
    }

    [Fact]
    public void A_headless_run_that_names_no_service_signs_in_nowhere_and_writes_nothing()
    {
        // Tests and tools boot headless by the hundred: each used to register a player in the machine's own database.
        var dir = Directory.CreateTempSubdirectory("golf-offline").FullName;
        // The variable belongs to the whole process, so its old value is put back at the end; a
        // null there removes it again.
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir);
            var host = TestHost.Boot(prefsDir: Path.Combine(dir, "prefs"));
            // Null means no reply yet, so the wait below can tell a refused sign-in from one still
            // pending.
            bool? ok = null;
            PlatformServices.Service.SignIn(r => ok = r.Success);
            Assert.True(host.RunUntil(() => { Thread.Sleep(1); return ok != null; }, 2000));
            Assert.False(ok);
            Assert.False(PlatformServices.Service.IsSignedIn);
            host.Shutdown();
            // Searched after the shutdown, so anything written while stopping is caught too.
            Assert.Empty(Directory.EnumerateFiles(dir, "service*", SearchOption.AllDirectories));
            Assert.Empty(Directory.EnumerateFiles(dir, "device.id", SearchOption.AllDirectories));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Directory.Delete(dir, true);
        }
    }
}
