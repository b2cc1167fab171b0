/*
 * Feeds hand-built snapshots straight into CloudSave and checks what changes in the game data, in
 * Prefs and in the cloud flags on GameData. Setup gives the device its star total, while Snap and
 * Misc build an incoming copy with its own. How the two totals compare, and whether the device
 * already follows the cloud, decides if entries are merged, staged or held back for the player's
 * answer. The remaining tests cover unreadable payloads, a missing snapshot and the choice between
 * two conflicting copies.
 */
using Engine;
using Engine.Platform;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

/// <summary>What a received snapshot does to this device, and how conflicts are settled (no service needed).</summary>
public class ServicesCloudSaveTests
{
    private const string Stats = "water:4;sand:0;rough:0;oob:0;base:0;shots:10;power:0;perfect:0;putts:0;holes:2;holetries:0;score:0;champtry:0;champpar:0;timedtry:0;timedwin:0;timeplayed:30;";

    /// <summary>
    /// Set by Setup for a test that has to step frames; tests that call Boot themselves leave it
    /// alone.
    /// </summary>
    private static HeadlessHost? Host;

    /// <summary>
    /// The star total is set directly, so a test can make the device ahead of or behind a snapshot
    /// without giving any hole a score.
    /// </summary>
    private static GameData Setup(int cachedStars = 0)
    {
        Host = Boot();
        var g = TwoCourses();
        Install(g);
        CloudSave.CachedStars = cachedStars;
        return g;
    }

    /// <summary>
    /// The star total travels as the played time, so callers pass the same number here and to Misc.
    /// A repeated key throws in ToDictionary.
    /// </summary>
    private static Snapshot Snap(long playedTime, params (string key, string value)[] entries) =>
        new(CloudSave.SAVE_NAME, CloudSave.DictionnaryToByteArray(entries.ToDictionary(e => e.key, e => e.value)), playedTime, "CloudSave", 1, "tablet", 0);

    private static (string, string) Misc(int stars) => ("misc", "vers:1.0.0;stars:" + stars);

    /// <summary>
    /// With 0 cached stars against 12 the copy is taken without a question. Each hole reads as best
    /// score, then secret flag: "3,0@5,0@0,1" gives bests of 3 and 5, then an unplayed hole whose
    /// secret is found.
    /// </summary>
    [Fact]
    public void A_fresh_device_takes_every_entry_back_unchanged_and_follows_the_cloud()
    {
        var g = Setup();
        CloudSave.ReceiveSnapshot(Snap(12, Misc(12), ("course_0", "score:13;time:250;holes:3,0@5,0@0,1"),
            ("course_2", "score:0;time:0;holes:4,0@0,0@6,1"), ("stats", Stats), ("course_7", "score:1;time:1;holes:1,0"), ("course_x", "score:1")));

        Assert.True(GameData.TetheredToCloud);
        var a = g.Courses[0]!;
        Assert.Equal((13, 250, 3, 5, true), (a.BestScore, a.BestTime, a.Holes[0]!.BestScore, a.Holes[1]!.BestScore, a.Holes[2]!.SecretFound));
        Assert.Equal(6, g.Courses[2]!.Holes[2]!.BestScore);
        // '@' travels in the cloud; what is stored here has '|' again.
        Assert.Equal("score:13;time:250;holes:3,0|5,0|0,1", Prefs.GetString("course_0"));
        Assert.Equal((4, 10), (g.Stats.NumInWater, g.Stats.NumShots));
        Assert.True(GameData.ShownRiskyTutorial && GameData.ShownAimTutorial && GameData.PassedCancelTutorial);
        // An index with no course and a suffix that is no number are both skipped, and neither
        // leaves a key behind.
        Assert.False(Prefs.HasKey("course_7") || Prefs.HasKey("course_x"));
    }

    [Fact]
    public void A_device_that_follows_the_cloud_takes_only_the_star_total_from_a_copy_with_more_stars()
    {
        var g = Setup(cachedStars: 20);
        GameData.TetheredToCloud = true;
        CloudSave.ReceiveSnapshot(Snap(25, Misc(25), ("course_0", "score:13;time:250;holes:3,0@5,0@0,1"), ("stats", Stats)));

        // Only the entry carrying the star total counts stars; every other entry counts none and is behind.
        Assert.Equal("vers:1.0.0;stars:25", CloudSave.Staged["misc"]);
        Assert.Equal(0, g.Courses[0]!.Holes[0]!.BestScore);
        Assert.Equal(0, g.Stats.NumShots);
        // This flag is raised when the player is about to be asked, so false shows that a
        // following device gets no question.
        Assert.False(GameData.DismissedCloudSync);
    }

    /// <summary>
    /// With 15 stars against 20 the copy is held in SyncBuffer instead of applied. Both answers
    /// empty the buffer; only confirming merges it, raises OnCloudSynced and makes the device
    /// follow the cloud.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_device_ahead_of_the_cloud_asks_once_the_splash_scene_loads_and_confirming_applies_what_was_held_back(bool confirm)
    {
        var g = Setup(cachedStars: 20);
        var host = Host!;
        // An interface root still showing its logo.
        Scenes.Register("Splash", () => new List<GameObject>());
        var root = new GameObject("Root");
        World.DontDestroyOnLoad(root);
        // Kept inactive while its fields are filled, so GameUI starts up with the logo and splash
        // scene already bound.
        root.SetActive(false);
        var ui = root.AddComponent<GameUI>();
        var logo = new GameObject("Logo");
        logo.AddComponent<RectTransform>();
        ui.Logo = logo.AddComponent<Image>();
        ui.SplashScene = "Splash";
        root.SetActive(true);
        host.Step();
        int synced = 0;
        CloudSave.OnCloudSynced += () => synced++;
        CloudSave.ReceiveSnapshot(Snap(15, Misc(15), ("course_0", "score:13;time:250;holes:3,0@5,0@0,1"), ("stats", Stats)));

        Assert.True(GameData.DismissedCloudSync);   // set before the question shows
        Assert.Equal(new[] { "misc", "course_0", "stats" }, CloudSave.SyncBuffer!.Keys);
        Assert.Null(GameUI.PopupMessage);            // not over the logo
        host.Input.Tap(Key.Enter);                   // a tap shortens the logo
        Assert.True(host.RunUntil(() => ui.LoadedSplashScene, 400));
        Assert.Equal(Localization.Get("LOC_Prompt_CloudSync"), GameUI.PopupMessage);
        Assert.Equal(0, g.Courses[0]!.Holes[0]!.BestScore);

        GameUI.AnswerPopup(confirm);
        Assert.Null(CloudSave.SyncBuffer);
        Assert.Equal(confirm, GameData.TetheredToCloud);
        Assert.Equal(!confirm, GameData.DismissedCloudSync);
        Assert.Equal(confirm ? 1 : 0, synced);
        Assert.Equal(confirm ? 3 : 0, g.Courses[0]!.Holes[0]!.BestScore);
        // Declined: nothing is staged for the cloud any more.
        CloudSave.SubmitGameDataToCloud("misc", "vers:1.0.0;stars:20");
        Assert.Equal(confirm, CloudSave.Staged.ContainsKey("misc"));
    }

    /// <summary>
    /// Zero means no result yet, so the merge is not a plain minimum: a cloud time of 0 leaves 100,
    /// a local 0 takes the cloud's 5, and 2 against 4 stays 2. Secrets found on either side are
    /// kept, and counts take the larger value, 50 over 10 shots.
    /// </summary>
    [Fact]
    public void Cloud_progress_never_lowers_a_local_best_or_count()
    {
        // Without the merge, taking an older cloud copy wiped every hole the cloud had not seen.
        var g = Setup();
        var a = g.Courses[0]!;
        a.BestTime = 100;
        a.Holes[0]!.BestScore = 2;
        a.Holes[2]!.SecretFound = true;
        g.Stats.NumShots = 50;
        CloudSave.ReceiveSnapshot(Snap(3, Misc(3), ("course_0", "score:14;time:0;holes:4,0@5,0@0,0"), ("stats", Stats)));

        Assert.Equal((14, 100, 2, 5, true), (a.BestScore, a.BestTime, a.Holes[0]!.BestScore, a.Holes[1]!.BestScore, a.Holes[2]!.SecretFound));
        Assert.Equal("score:14;time:100;holes:2,0|5,0|0,1", Prefs.GetString("course_0"));
        Assert.Equal((50, 4), (g.Stats.NumShots, g.Stats.NumInWater));
    }

    /// <summary>
    /// Runs before the test body boots a host, so encoding these payloads must not depend on one.
    /// Base64 makes each case a plain string argument.
    /// </summary>
    public static TheoryData<string> DamagedPayloads()
    {
        var good = CloudSave.DictionnaryToByteArray(new Dictionary<string, string> { ["misc"] = "stars:12", ["course_0"] = "score:9;time:0;holes:1,1" });
        return new TheoryData<string>
        {
            Convert.ToBase64String(good[..(good.Length / 2)]),                           // cut short
            Convert.ToBase64String(good.Select((b, i) => i is > 20 and < 60 ? (byte)~b : b).ToArray()),   // bytes flipped
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"misc\":\"stars:12\"}")), // not the format at all
            Convert.ToBase64String(MatchPayloadBytes()),                                  // a valid payload of another type
        };
    }

    private static byte[] MatchPayloadBytes() => PayloadSamples.SmallMatch().ConvertToByteArray();

    [Theory]
    [MemberData(nameof(DamagedPayloads))]
    public void A_damaged_payload_is_logged_and_leaves_local_progress_untouched(string base64)
    {
        var host = Boot();
        var g = TwoCourses();
        Install(g);
        // Progress is put both in memory and in Prefs, since a bad read could damage either one.
        g.Courses[0]!.Holes[0]!.BestScore = 4;
        Prefs.SetString("course_0", "score:0;time:0;holes:4,0|0,0|0,0");

        CloudSave.ReceiveSnapshot(new Snapshot(CloudSave.SAVE_NAME, Convert.FromBase64String(base64), 12, "CloudSave", 1, "tablet", 0));

        Assert.Equal(1, host.Log.Count(CloudSave.ReadErrorLine));
        Assert.Equal(4, g.Courses[0]!.Holes[0]!.BestScore);
        // The undamaged course entry says "1,1" for this hole, so a partly applied payload could
        // show up as a found secret.
        Assert.False(g.Courses[0]!.Holes[0]!.SecretFound);
        Assert.Equal("score:0;time:0;holes:4,0|0,0|0,0", Prefs.GetString("course_0"));
        Assert.False(GameData.TetheredToCloud || GameData.ShownAimTutorial);
    }

    /// <summary>
    /// The device follows afterwards if it already did or has not declined. OnCloudInit is raised
    /// once in each case, even for the device that declined.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a device that declined stays undecided about the cloud
    [InlineData(false, true, true)]
    public void Without_a_stored_snapshot_an_undecided_device_starts_following_the_cloud(bool dismissed, bool tethered, bool tetheredAfter)
    {
        Setup();
        GameData.DismissedCloudSync = dismissed;
        GameData.TetheredToCloud = tethered;
        int inits = 0;
        CloudSave.OnCloudInit += () => inits++;
        CloudSave.ReceiveSnapshot(null);
        Assert.Equal((tetheredAfter, 1), (GameData.TetheredToCloud, inits));
    }

    /// <summary>
    /// Stars decide first: a stored copy with fewer loses whatever its entries. Otherwise it stays,
    /// unless both sides can be read and it has fewer entries, as with 30 stars and 5 entries
    /// against 28 and 6.
    /// </summary>
    [Theory]
    // stored stars, stored entries (-1 unreadable), this device's stars, its entries -> the stored one stays
    [InlineData(30, 5, 28, 6, false)]
    [InlineData(30, -1, 28, 6, true)]
    [InlineData(30, 6, 28, -1, true)]
    [InlineData(30, 5, 30, 5, true)]    // ties on both keep the stored one
    [InlineData(28, 6, 30, 5, false)]
    [InlineData(28, -1, 30, 5, false)]  // an unreadable side does not save a lower star total
    public void A_conflict_keeps_the_copy_with_no_fewer_stars_unless_it_has_fewer_entries(int stars, int entries, int otherStars, int otherEntries, bool keepStored)
    {
        Boot();
        // A negative count stands for an unreadable copy, made of three bytes that are no payload.
        // Otherwise only the number of entries matters, so all share one text.
        static Snapshot Of(int stars, int entries) => new(CloudSave.SAVE_NAME, entries < 0 ? new byte[] { 1, 2, 3 }
            : CloudSave.DictionnaryToByteArray(Enumerable.Range(0, entries).ToDictionary(i => "course_" + i, _ => "score:0")), stars, "CloudSave", 1, "d", 0);
        var stored = Of(stars, entries);
        var mine = Of(otherStars, otherEntries);
        // Compares by reference: ChooseKept has to hand back one of the two snapshots it was
        // given.
        Assert.Same(keepStored ? stored : mine, CloudSave.ChooseKept(stored, mine));
    }
}
