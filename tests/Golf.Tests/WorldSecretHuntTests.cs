/*
 * Checks how a secret hunt turns finds into a string of 0 and 1 flags, one character a slot, and
 * how those flags survive restarts and meet a cloud copy. Most tests boot a headless host on a
 * fresh prefs folder, write any stored flags, and then create a controller, because the controller
 * reads the store when it is switched on. Finds go in through MarkAsFound or a collider entering a
 * SecretObject; results are read back from the controller, Prefs, CloudSave.Staged and the static
 * events. The second class loads the nine holes of the first course and checks the placed objects
 * against the hunts' sizes.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The secret hunt: collecting, the stored flags, the unlock, and the flags meeting the cloud's copy.</summary>
public class WorldSecretHuntTests
{
    /// <summary>
    /// The local flags live in Prefs under this key. The cloud's copy uses the same name behind a
    /// "secrets:" prefix, both in Prefs and in CloudSave.Staged, so the two strings can differ
    /// until they are merged.
    /// </summary>
    private const string Key = "secrets_Winter2017";
    private const string CloudKey = "secrets:" + Key;

    /// <summary>
    /// Without a folder the host starts on an empty store. Passing the same folder to two boots is
    /// how a test plays a second run on one device.
    /// </summary>
    private static HeadlessHost Boot(string? prefsDir = null) =>
        TestHost.Boot(GolfGame.ResetStatics, prefsDir: prefsDir ?? NewDir());

    private static string NewDir() => Directory.CreateTempSubdirectory("golf-hunt").FullName;

    /// <summary>A controller set up before it reads the store (its object is made inactive, then switched on).</summary>
    private static SecretObjectController Hunt(HoleData? hole = null, int count = 51, int needed = 50,
        SecretObject.EType type = SecretObject.EType.Winter2017, string key = Key)
    {
        var go = new GameObject("Hunt " + key);
        go.SetActive(false);
        var c = go.AddComponent<SecretObjectController>();
        c.SecretType = type;
        c.SecretKey = key;
        c.Count = count;
        c.NumNeededToFind = needed;
        c.HoleToUnlock = hole;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void Collecting_a_slot_stores_its_flag_raises_the_event_and_stages_the_cloud_copy_every_time()
    {
        Boot();
        var c = Hunt();
        var events = new List<int>();
        SecretObjectController.OnSecretObjectFound += (_, n) => events.Add(n);
        Assert.Equal(0, c.GetNumFound());

        // The second find of slot 7 changes no flag, yet it must still raise the event. The count
        // it reports stays 1, which is why the events read 1, 1 and not 1, 2.
        c.MarkAsFound(7);
        c.MarkAsFound(7);

        // Slot 7 is the eighth character: 7 zeros, the 1, then 43 zeros make the default 51 slots.
        // The string is stored at full length even though just one slot is set.
        var expected = new string('0', 7) + "1" + new string('0', 43);
        Assert.Equal(expected, Prefs.GetString(Key));
        Assert.Equal(expected, CloudSave.Staged[CloudKey]);
        Assert.Equal(new[] { 1, 1 }, events);
        Assert.True(c.HasBeenFound(7));
    }

    [Theory]
    [InlineData("1x1", "101000")]          // only "1" counts, by position
    [InlineData("11", "110000")]            // a short string leaves the rest
    [InlineData("0000011111", "000001")]    // characters past the slots are ignored
    [InlineData("", "000000")]
    public void Stored_flags_are_read_by_position(string stored, string flags)
    {
        Boot();
        Prefs.SetString(Key, stored);
        var c = Hunt(count: 6);
        Assert.Equal(flags, c.FoundString());
    }

    [Fact]
    public void The_hunt_switches_show_each_count_and_dim_the_inactive_hunt()
    {
        Boot();
        // Three stored flags give the pumpkin hunt its 3 before its controller exists; the gift
        // hunt gets its 1 from a live find instead. Both ways of counting must reach the switches.
        Prefs.SetString("secrets_Halloween2017", "111");
        Hunt(type: SecretObject.EType.Halloween2017, key: "secrets_Halloween2017", count: 9, needed: 8);
        Hunt(count: 18, needed: 17).MarkAsFound(4);
        var go = new GameObject("Options");
        // The switches are held inactive until both images are assigned, and are switched on after
        // the hunts exist, so the counts and images are right as soon as they wake.
        go.SetActive(false);
        var switches = go.AddComponent<SecretHuntSwitches>();
        switches.PumpkinHuntInactiveImage = new GameObject("PumpkinOff");
        switches.GiftHuntInactiveImage = new GameObject("GiftOff");
        go.SetActive(true);

        // The number after the slash is the count needed, not the number of slots: 8 of 9 and 17
        // of 18.
        Assert.Equal(("3/8", "1/17"), (switches.PumpkinCount, switches.GiftsCount));
        // Winter is the active kind after a boot, so the pumpkin image, which marks that hunt as
        // inactive, is the one showing.
        Assert.Equal((true, false), (switches.PumpkinHuntInactiveImage.ActiveSelf, switches.GiftHuntInactiveImage.ActiveSelf));
        switches.OnActivatePumpkinHunt();
        Assert.Equal(SecretObject.EType.Halloween2017, SecretObjectController.ActiveSecretHunt);
        Assert.Equal((false, true), (switches.PumpkinHuntInactiveImage.ActiveSelf, switches.GiftHuntInactiveImage.ActiveSelf));
        switches.OnActivateWinterGiftHunt();
        Assert.Equal((true, false), (switches.PumpkinHuntInactiveImage.ActiveSelf, switches.GiftHuntInactiveImage.ActiveSelf));
    }

    [Fact]
    public void Slots_outside_the_hunt_are_ignored()
    {
        Boot();
        var c = Hunt(count: 4);
        // With 4 slots the valid ids are 0 to 3, so 4 is the first id past the end. An id out of
        // range must not write even an all-zero string, hence the HasKey check.
        foreach (var id in new[] { -1, 4, int.MaxValue }) c.MarkAsFound(id);
        Assert.False(Prefs.HasKey(Key));
        Assert.False(c.HasBeenFound(-1));
        Assert.False(c.HasBeenFound(4));
    }

    [Fact]
    public void Only_winter_hunts_are_active_until_switched()
    {
        Boot();
        var pumpkins = Hunt(type: SecretObject.EType.Halloween2017, key: "secrets_Halloween2017");
        var gifts = Hunt();
        // Both hunts are loaded, but the list holds just those of the active kind. Activity
        // follows the static ActiveSecretHunt, so setting it below flips both controllers without
        // touching either.
        Assert.Equal(new[] { gifts }, SecretObjectController.ActiveControllers());
        SecretObjectController.ActiveSecretHunt = SecretObject.EType.Halloween2017;
        Assert.True(pumpkins.IsActive);
        Assert.False(gifts.IsActive);
    }

    [Fact]
    public void Finds_with_no_cloud_copy_yet_are_sent_up_once_at_creation()
    {
        Boot();
        // Local finds with no entry under the cloud key mean that the cloud has not been heard
        // from, so creating the hunt stages them.
        Prefs.SetString(Key, "0101");
        Hunt(count: 4);
        Assert.Equal("0101", CloudSave.Staged[CloudKey]);

        // Clearing the staged entries lets the last check see only what the second hunt sends. Its
        // local flags still hold one find more than the cloud's "0100", but having a cloud entry
        // at all is enough to stop the upload at creation.
        CloudSave.ResetStatics();
        Prefs.SetString(CloudKey, "0100");      // this device has had the cloud's entry
        Hunt(count: 4);
        Assert.False(CloudSave.Staged.ContainsKey(CloudKey));
    }

    [Fact]
    public void The_hole_opens_once_at_the_needed_count_across_two_runs_and_two_devices()
    {
        // One HoleData object serves all three boots, so its SecretFound flag would show an unlock
        // made too early in any of them.
        var hole = new HoleData { IsSecret = true, Scene = "Secret" };
        var unlocks = new List<HoleData?>();
        string deviceA = NewDir(), deviceB = NewDir();

        // Device A, first run: slots 0 and 1.
        Boot(deviceA);
        Hunt(hole, count: 6, needed: 4).MarkAsFound(0);
        SecretObjectController.FirstOfKind(SecretObject.EType.Winter2017)!.MarkAsFound(1);
        // The finds must reach the folder before the next boot, which reads its store from there.
        Prefs.Flush();

        // Device A, second run: the store brings both back; slot 2 makes three.
        Boot(deviceA);
        // The handler is added again after this boot and after the next. An earlier handler still
        // attached would list the single unlock twice and fail the checks at the end.
        GameScene.OnHoleWon += (_, h) => unlocks.Add(h);
        var a = Hunt(hole, count: 6, needed: 4);
        Assert.Equal("110000", a.FoundString());
        a.MarkAsFound(2);
        Assert.Empty(unlocks);
        // The staged copy is now "111000", and it is carried by hand to device B in place of a
        // real cloud.
        var cloud = CloudSave.Staged[CloudKey];
        Prefs.Flush();

        // Device B: found slot 5 before it ever heard from the cloud, then the cloud's copy arrives.
        Boot(deviceB);
        GameScene.OnHoleWon += (_, h) => unlocks.Add(h);
        var b = Hunt(hole, count: 6, needed: 4);
        b.MarkAsFound(5);
        // The cloud's entry is stored first and then handed to the loaded hunts. Joining "000001"
        // with "111000" slot by slot gives "111001", which is four finds, the number needed.
        Prefs.SetString(CloudKey, cloud);
        SecretObjectController.ResolveAllFromCloud(CloudKey, cloud);
        Assert.Equal("111001", b.FoundString());
        Assert.Empty(unlocks);                   // a merge is not a find
        Assert.False(hole.SecretFound);

        // Re-collecting a found slot counts: four are found, so the hole opens now, and only now.
        b.MarkAsFound(0);
        Assert.True(hole.SecretFound);
        Assert.Equal(new[] { hole }, unlocks);
        // A fifth find passes the needed count, but the hole is already marked found, so no second
        // event may follow.
        b.MarkAsFound(3);
        Assert.Single(unlocks);
    }

    [Fact]
    public void The_hole_opens_exactly_at_the_needed_find()
    {
        Boot();
        var hole = new HoleData { IsSecret = true };
        int unlocks = 0;
        GameScene.OnHoleWon += (_, h) => { if (h == hole) unlocks++; };
        var c = Hunt(hole);
        // Slots 0 to 48 are 49 finds, one short of the default 50. Slot 49 is the fiftieth and
        // opens the hole; slot 50, the last of 51, must not open it again.
        for (int i = 0; i < 49; i++) c.MarkAsFound(i);
        Assert.Equal(0, unlocks);
        c.MarkAsFound(49);
        Assert.Equal(1, unlocks);
        c.MarkAsFound(50);
        Assert.Equal(1, unlocks);
    }

    /// <summary>
    /// The result is a slot-by-slot union, never a choice between the two strings. In the first
    /// case "110000" has more finds than "001000", yet picking the fuller one would lose slot 2.
    /// </summary>
    [Theory]
    [InlineData("110000", "001000", "111000")]     // fewer finds in the cloud, but new ones: both kept
    [InlineData("110000", "000000", "110000")]     // an empty cloud copy takes nothing away
    [InlineData("110000", "111100", "111100")]
    [InlineData("000000", "1x1", "101000")]
    public void A_cloud_copy_only_adds_finds(string local, string cloud, string after)
    {
        Boot();
        Prefs.SetString(Key, local);
        var c = Hunt(count: 6);
        c.ResolveDataFromCloud(CloudKey, cloud);
        Assert.Equal(after, c.FoundString());
        // The merged flags must also be written back under the local key, or the cloud's finds
        // would be gone at the next creation.
        Assert.Equal(after, Prefs.GetString(Key));
    }

    [Fact]
    public void A_found_object_stays_found_when_the_cloud_save_applies_an_older_copy()
    {
        Boot();
        Prefs.SetString(Key, "110000");
        var c = Hunt(count: 6);
        // This goes in by the cloud save's own entry point rather than the controller, so it
        // covers both effects: storing the entry under the cloud key and merging it into the
        // loaded hunt.
        CloudSave.ParseCloudData(CloudKey, "001000");
        Assert.Equal("111000", c.FoundString());
        Assert.Equal("111000", Prefs.GetString(Key));
        Assert.Equal("001000", Prefs.GetString(CloudKey));     // the cloud's copy as it came, for hunts loaded later
        CloudSave.ParseCloudData(CloudKey, "000000");
        Assert.Equal("111000", c.FoundString());
    }

    /// <summary>
    /// Besides another hunt's key, the cases cover a bare prefix, a key shorter than the prefix and
    /// an empty key, so the name must be compared without assuming its length.
    /// </summary>
    [Theory]
    [InlineData("secrets:secrets_Halloween2017")]
    [InlineData("secrets:")]
    [InlineData("sec")]
    [InlineData("")]
    public void A_cloud_entry_of_another_hunt_changes_nothing(string key)
    {
        Boot();
        var c = Hunt(count: 6);
        c.ResolveDataFromCloud(key, "111111");
        Assert.Equal(0, c.GetNumFound());
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void A_cloud_copy_stored_while_the_hunt_was_not_loaded_is_joined_at_creation()
    {
        Boot();
        // Both strings are in the store before the hunt exists, so the union can only come from
        // its creation: slot 0 from the local flags, slot 5 from the cloud's.
        Prefs.SetString(Key, "100000");
        Prefs.SetString(CloudKey, "000001");
        var c = Hunt(count: 6);
        Assert.Equal("100001", c.FoundString());
        Assert.Equal("100001", Prefs.GetString(Key));
    }

    [Fact]
    public void The_ball_collects_an_object_for_the_first_hunt_of_its_kind_and_other_colliders_do_not()
    {
        var host = Boot();
        // The pumpkin hunt is created first and a second winter hunt last. The find must therefore
        // pass over a hunt of the wrong kind and stop at the first of the right one.
        var pumpkins = Hunt(type: SecretObject.EType.Halloween2017, key: "secrets_Halloween2017", count: 6);
        var first = Hunt(count: 6);
        var second = Hunt(count: 6, key: "secrets_other");

        var obj = new GameObject("Gift");
        var secret = obj.AddComponent<SecretObject>();
        secret.SecretType = SecretObject.EType.Winter2017;
        secret.Id = 3;
        var fxGo = new GameObject("Burst");
        fxGo.Transform.SetParent(obj.Transform, false);
        var fx = fxGo.AddComponent<ParticleGroup>();
        secret.DestroyFx = fx;

        // This collider has no GolfBall on its object, so its entry must not count as a find.
        var stick = new GameObject("Stick").AddComponent<SphereCollider>();
        secret.OnTriggerEnter(stick);
        Assert.Equal(0, first.GetNumFound());

        var ballGo = new GameObject("Ball");
        var ballCollider = ballGo.AddComponent<SphereCollider>();
        ballGo.AddComponent<GolfBall>();
        // The object is still there until the host steps, so a second contact can arrive before it
        // goes. The flags must show slot 3 alone after both.
        secret.OnTriggerEnter(ballCollider);
        secret.OnTriggerEnter(ballCollider);

        Assert.Equal("000100", first.FoundString());
        Assert.Equal(0, second.GetNumFound());
        Assert.Equal(0, pumpkins.GetNumFound());
        Assert.Null(fx.Transform.Parent);         // the burst outlives the object
        host.Step();
        Assert.False(obj.Alive());
        Assert.True(fxGo.Alive());
    }

    [Fact]
    public void A_putt_rolling_through_a_placed_gift_collects_it_and_the_gift_is_gone()
    {
        var fx = new PlayFixture().Flat().Load();
        var hunts = World.Instantiate(Resources.Load<GameObject>("templates/SecretHunts")!);
        var gift = World.Instantiate(Resources.Load<GameObject>("templates/SecretGift")!);
        // The gift lies 1.5 units ahead along z, the direction of the putt below, and a little
        // under the ball's centre so that the rolling ball meets it.
        gift.Transform.Position = fx.Ball.Transform.Position + new System.Numerics.Vector3(0, -0.1f, 1.5f);
        gift.GetComponent<SecretObject>()!.Id = 4;
        // The template holds more than one kind of hunt. Single also fails the test if there is
        // not exactly one winter controller.
        var winter = hunts.GetComponentsInChildren<SecretObjectController>().Single(c => c.SecretType == SecretObject.EType.Winter2017);
        fx.Host.Step();

        fx.Launch(new System.Numerics.Vector3(0, 0, 3), 0.3f, putt: true);
        Assert.True(fx.Host.RunUntil(() => !gift.Alive(), 200));
        Assert.True(winter.HasBeenFound(4));
        Assert.Equal(1, winter.GetNumFound());
    }
}

/// <summary>The hunts as placed on the first course: every slot once, inside its hunt, one controller per kind a hole.</summary>
public class WorldSecretHuntContentTests
{
    [Fact]
    public void Every_placed_object_has_its_own_slot_within_its_hunt()
    {
        // This map spans all nine holes, so a slot used on two different holes is caught as well
        // as one used twice on the same hole. The value is the hole's name, kept for the failure
        // message.
        var seen = new Dictionary<(SecretObject.EType, int), string>();
        var sizes = new Dictionary<SecretObject.EType, int>();
        for (int h = 1; h <= 9; h++)
        {
            var hole = "Course1_Hole" + h;
            var host = WorldFixture.Boot(game: true);
            Assert.True(Scenes.LoadSceneNow(hole), string.Join('\n', host.Log.Errors));
            // Such a log line reports scene data that matched no component field, which would
            // leave a setting at its default without failing the load.
            Assert.DoesNotContain(host.Log.Lines, l => l.Contains("no component has a field"));
            var hunts = World.FindObjectsOfType<SecretObjectController>();
            // Two controllers with two distinct kinds means one of each, so an object can't be
            // credited to a second hunt of its kind.
            Assert.Equal(2, hunts.Count);
            Assert.Equal(2, hunts.Select(c => c.SecretType).Distinct().Count());
            foreach (var c in hunts)
            {
                Assert.NotNull(c.HoleToUnlock);
                Assert.True(c.HoleToUnlock!.IsSecret, $"{c.SecretKey} opens a hole that is not secret");
                Assert.InRange(c.NumNeededToFind, 1, c.Count);
                // The sizes are filled before the objects are checked, because the range check
                // below looks up the object's kind here. An object whose kind has no hunt would
                // throw there.
                sizes[c.SecretType] = c.Count;
            }
            var objects = World.FindObjectsOfType<SecretObject>();
            Assert.NotEmpty(objects);
            foreach (var o in objects)
            {
                Assert.InRange(o.Id, 0, sizes[o.SecretType] - 1);
                Assert.True(seen.TryAdd((o.SecretType, o.Id), hole), $"{o.SecretType} slot {o.Id} on {hole} and {seen.GetValueOrDefault((o.SecretType, o.Id))}");
            }
            host.Shutdown();
        }
        // Every slot of each hunt lies somewhere, so each hunt can be completed.
        foreach (var (type, count) in sizes) Assert.Equal(count, seen.Keys.Count(k => k.Item1 == type));
    }
}
