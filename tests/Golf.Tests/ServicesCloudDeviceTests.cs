using Engine;
using Engine.Platform;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The cloud copy between devices of one player, through the embedded service.</summary>
public class ServicesCloudDeviceTests
{
    private static GameData Data => GameScene.Instance!.GameData!;

    /// <summary>The first course's stored text with these best scores on its first holes and none on the rest.</summary>
    private static string Meadow(int time, params int[] bests) =>
        $"score:0;time:{time};holes:" + string.Join("|", Enumerable.Range(0, Data.Courses[0]!.Holes.Length).Select(i => (i < bests.Length ? bests[i] : 0) + ",0"));

    [Fact]
    public void A_second_device_of_the_same_player_picks_up_the_first_ones_progress()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        Assert.True(w.Until(() => GameData.TetheredToCloud));   // nothing stored yet: this device starts the cloud copy
        var meadow = Data.Courses[0]!;
        meadow.Holes[0]!.BestScore = 3;
        meadow.Holes[1]!.BestScore = 3;
        meadow.BestTime = 170;
        int stars = Data.GetNumStars();
        PlayerData.Save();
        w.Settle();
        var stored = w.StoredSnapshot("ann")!;
        Assert.Equal(stars, stored.PlayedTime);   // the star total rides in the played-time field
        Assert.Equal("CloudSave", stored.Description);
        Assert.Equal("phone", stored.Device);

        w.Device("ann", "tablet");
        var here = Data.Courses[0]!;
        Assert.True(w.Until(() => here.Holes[1]!.BestScore == 3));
        Assert.Equal((3, 170), (here.Holes[0]!.BestScore, here.BestTime));
        Assert.Equal(stars, Data.GetNumStars());
        Assert.Equal(Meadow(170, 3, 3), Prefs.GetString("course_0"));
        Assert.True(GameData.TetheredToCloud);
        // Another player on the same machine sees none of it.
        w.Device("bob", "tablet");
        Assert.True(w.Until(() => GameData.TetheredToCloud));
        Assert.Equal(0, Data.GetNumStars());
    }

    [Fact]
    public void The_game_as_another_process_picks_up_the_progress_at_start_up()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        Assert.True(w.Until(() => GameData.TetheredToCloud));
        Data.Courses[0]!.Holes[0]!.BestScore = 2;
        PlayerData.Save();
        w.Settle();
        w.Host!.Shutdown();

        // The real game, headless, as ann's second device on the same service file.
        var prefs = w.PrefsDir("ann", "pc");
        Directory.CreateDirectory(prefs);
        File.Copy(Path.Combine(w.PrefsDir("ann", "phone"), "service.token"), Path.Combine(prefs, "service.token"));
        var psi = Engine.Tests.GameProcess.Info(w.Folder, display: false, "--headless", "--frames", "3000", "--player", "ann", "--device", "pc", "--prefs-dir", prefs);
        psi.Environment["GOLF_SERVICE_DB"] = w.DatabasePath;
        var (code, output) = RunGame(psi);
        Assert.True(code == 0, output);

        string expected = Meadow(0, 2);
        var host = DataFixture.Boot(prefsDir: prefs);
        Assert.Equal(expected, Prefs.GetString("course_0"));
        Assert.True(GameData.TetheredToCloud);
        host.Shutdown();
    }

    [Theory]
    [InlineData(30, "tablet")]   // the stored copy has more stars and as many entries: it stays
    [InlineData(1, "phone")]     // this device's write has more stars: it wins
    public void A_conflict_between_two_devices_keeps_the_winner_and_loses_no_local_best(int otherStars, string winner)
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        Assert.True(w.Until(() => GameData.TetheredToCloud));
        // The tablet writes after the phone last read the (empty) cloud copy.
        var (tablet, pump) = w.Other("ann", "tablet");
        // As many entries as the phone will write: its star total alone decides.
        var theirs = new Dictionary<string, string> { ["misc"] = "vers:1.0.0;stars:" + otherStars };
        for (int c = 0; c < Data.Courses.Length; c++) theirs["course_" + c] = "score:0;time:0;holes:2,0@3,0@4,0";
        theirs["stats"] = "shots:9;";
        Assert.True(pump.Await<SavedGameResult>(d => tablet.SavedGames.Commit(CloudSave.SAVE_NAME, CloudSave.DictionnaryToByteArray(theirs), otherStars, "CloudSave", d)).Success);

        var meadow = Data.Courses[0]!;
        meadow.Holes[0]!.BestScore = 5;
        meadow.Holes[2]!.BestScore = 3;
        PlayerData.Save();   // written from an older version: a conflict
        w.Settle();
        w.Settle();          // the settling request comes from the conflict's handler

        var stored = w.StoredSnapshot("ann")!;
        Assert.Equal(winner, stored.Device);
        Assert.Equal(winner == "tablet" ? otherStars : 4, stored.PlayedTime);
        Assert.Equal(0, ServiceInspector.Snapshots(w.Store).Single(s => s.Player == "ann").PendingConflicts);
        Assert.Equal((5, 3), (meadow.Holes[0]!.BestScore, meadow.Holes[2]!.BestScore));
        Assert.Equal(Meadow(0, 5, 0, 3), Prefs.GetString("course_0"));
    }

    [Fact]
    public void Each_sign_in_adds_no_second_copy_of_the_handlers()
    {
        // Every sign-in used to subscribe again, so one snapshot was received, and each deed reported, once per sign-in so far.
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        w.Settle();
        int inits = 0;
        CloudSave.OnCloudInit += () => inits++;
        for (int i = 0; i < 3; i++)
        {
            SocialConfig.Disconnect();
            Assert.True(w.Until(() => !SocialConfig.IsConnected()));
            SocialConfig.Connect(false);
            Assert.True(w.Until(() => SocialConfig.IsConnected()));
            w.Settle();
        }
        Assert.Equal(3, inits);
        var kinds = Data.Social!.Achievements;
        Assert.Equal(kinds.Count(a => a is AchievementCompleteHoles), Handlers(typeof(GameScene), "OnHolePostWon"));
        Assert.Equal(kinds.Count(a => a is AchievementBeatTime), Handlers(typeof(GameScene), "OnCompletedCourse"));
        Assert.Equal(kinds.Count(a => a is AchievementFindSecretHoles), Handlers(typeof(GameScene), "OnHoleWon"));
    }

    private static (int code, string output) RunGame(System.Diagnostics.ProcessStartInfo psi)
    {
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static int Handlers(Type type, string evt) =>
        ((Delegate?)type.GetField(evt, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null))?
            .GetInvocationList().Count(d => d.Target is Achievement) ?? 0;
}
