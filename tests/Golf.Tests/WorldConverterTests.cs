/*
 * Checks the scene components that turn compact placement lists into live copies of a template.
 * The copies become children of the converter in list order, so the tests read them back through
 * Copies. The conversion happens when the component wakes, not through a call, so Converter must
 * fill in the lists while the object is still inactive. Most tests build their lists by hand; the
 * last loads a real hole and compares its scenery with the lists its converters hold.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class WorldConverterTests
{
    /// <summary>A template object (never live) to copy, with a child so a copy's whole tree can be seen.</summary>
    private static GameObject Piece()
    {
        // Detached objects are not part of the running world, so a live copy cannot be mistaken
        // for the template.
        var t = GameObject.CreateDetached("Piece");
        GameObject.CreateDetached("Part").Transform.SetParent(t.Transform, false);
        return t;
    }

    /// <summary>A converter set up before it wakes, as a scene leaves it; optionally scaled itself.</summary>
    private static T Converter<T>(Action<T> setup, float ownScale = 1f, Vector3 at = default) where T : SceneBuildConverter, new()
    {
        var go = new GameObject("Scenery");
        // The object is inactive before the component is added, which holds back its waking until
        // SetActive(true). Added to an active object, it would wake before setup had run and find
        // its lists empty.
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(ownScale);
        var c = go.AddComponent<T>();
        setup(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Direct children only, in sibling order; the Part under a copy is not listed.
    /// </summary>
    private static List<Transform> Copies(SceneBuildConverter c) => Enumerable.Range(0, c.Transform.ChildCount).Select(c.Transform.GetChild).ToList();

    /// <summary>
    /// The converter stands at (10, 0, 10), yet the first copy must be at (1, 2, 3) and not at (11,
    /// 2, 13): item positions are world positions.
    /// </summary>
    [Fact]
    public void Generic_copies_take_their_world_placement_in_list_order()
    {
        var host = WorldFixture.Boot();
        var prefab = Piece();
        var c = Converter<GenericObjectCompressor>(g =>
        {
            g.Prefab = prefab;
            g.Items.Add(new GenericObjectCompressor.Item { Pos = new Vector3(1, 2, 3), Rot = new Vector3(0, 90, 0), Scale = 2f });
            g.Items.Add(new GenericObjectCompressor.Item { Pos = new Vector3(-4, 0, 5), Rot = new Vector3(10, 0, 0), Scale = 0.5f });
        }, at: new Vector3(10, 0, 10));

        var copies = Copies(c);
        Assert.Equal(2, copies.Count);
        AssertNear(new Vector3(1, 2, 3), copies[0].Position);
        AssertNear(new Vector3(-4, 0, 5), copies[1].Position);
        // Both rotations are applied to a vector and the results compared, since a quaternion and
        // its negative are the same rotation but unequal numbers.
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)), Vector3.Transform(Vector3.UnitZ, copies[0].Rotation));
        Assert.Equal(new Vector3(2f), copies[0].LocalScale);
        Assert.Equal(new Vector3(0.5f), copies[1].LocalScale);
        // One child per copy shows that Part came along, and the copies must be active although
        // the template never was.
        Assert.True(copies.All(t => t.GameObject.ActiveInHierarchy && t.ChildCount == 1), "live copies of the whole template");
    }

    [Fact]
    public void A_group_of_three_stacks_one_column_at_its_ground_position()
    {
        var host = WorldFixture.Boot();
        var c = Converter<BuildingPieceCompressor>(b =>
        {
            b.Prefab = Piece();
            b.Groups.Add(new BuildingPieceCompressor.XZGroup
            {
                XZPos = new Vector2(4, -2),
                YYawScale = { new Vector3(0, 0, 1), new Vector3(1.5f, 90, 1), new Vector3(3, 180, 0.8f) },
            });
        });

        var copies = Copies(c);
        Assert.Equal(3, copies.Count);
        Assert.All(copies, t => { Assert.Equal(4f, t.Position.X, 4); Assert.Equal(-2f, t.Position.Z, 4); });
        // Rounded to four places because the arrays are compared exactly; the order must be that
        // of the list.
        Assert.Equal(new[] { 0f, 1.5f, 3f }, copies.Select(t => MathF.Round(t.Position.Y, 4)));
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)), Vector3.Transform(Vector3.UnitZ, copies[1].Rotation));
        Assert.Equal(new Vector3(0.8f), copies[2].LocalScale);
    }

    /// <summary>
    /// An entry's scale is written as the copy's local scale, with no allowance for the converter's
    /// own. The world scale is therefore the product: 2 * 3 = 6 for the generic item and 0.5 * 4 =
    /// 2 for the piece.
    /// </summary>
    [Fact]
    public void A_scaled_converter_scales_its_copies_again()
    {
        var host = WorldFixture.Boot();
        var generic = Converter<GenericObjectCompressor>(g =>
        {
            g.Prefab = Piece();
            g.Items.Add(new GenericObjectCompressor.Item { Pos = Vector3.Zero, Scale = 2f });
        }, ownScale: 3f);
        var pieces = Converter<BuildingPieceCompressor>(b =>
        {
            b.Prefab = Piece();
            b.Groups.Add(new BuildingPieceCompressor.XZGroup { YYawScale = { new Vector3(0, 0, 0.5f) } });
        }, ownScale: 4f);

        Assert.Equal(new Vector3(2f), Copies(generic)[0].LocalScale);
        Assert.Equal(6f, Copies(generic)[0].LossyScale.X, 4);
        Assert.Equal(2f, Copies(pieces)[0].LossyScale.Y, 4);
    }

    public static TheoryData<string> EmptyCases => new() { "generic", "pieces", "pieces with an empty group" };

    /// <summary>
    /// The template is set in all three cases, so the missing-template error cannot occur and the
    /// log must stay empty. The third case has a group but no entries in it, which must add nothing
    /// either.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyCases))]
    public void Empty_lists_make_no_copies(string which)
    {
        var host = WorldFixture.Boot();
        SceneBuildConverter c = which == "generic"
            ? Converter<GenericObjectCompressor>(g => g.Prefab = Piece())
            : Converter<BuildingPieceCompressor>(b =>
            {
                b.Prefab = Piece();
                // Of the two names that reach this branch, only "pieces with an empty group" ends
                // in "group".
                if (which.EndsWith("group")) b.Groups.Add(new BuildingPieceCompressor.XZGroup());
            });
        Assert.Empty(Copies(c));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Each converter has one entry to place but no Prefab. The expected 2 is one error from each,
    /// and the message must name the object, here 'Scenery' for both.
    /// </summary>
    [Fact]
    public void A_converter_without_its_template_logs_one_error_and_makes_nothing()
    {
        var host = WorldFixture.Boot();
        var generic = Converter<GenericObjectCompressor>(g => g.Items.Add(new GenericObjectCompressor.Item()));
        var pieces = Converter<BuildingPieceCompressor>(b => b.Groups.Add(new BuildingPieceCompressor.XZGroup { YYawScale = { Vector3.One } }));
        Assert.Empty(Copies(generic));
        Assert.Empty(Copies(pieces));
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("'Scenery'") && e.Contains("no template")));
    }

    [Fact]
    public void Converter_lines_of_a_hole_file_rebuild_their_scenery()
    {
        var host = WorldFixture.Boot(game: true);
        // The logged errors serve as the failure message, as a false result alone does not say why
        // the load failed.
        Assert.True(Scenes.LoadSceneNow("Course3_Hole2"), string.Join('\n', host.Log.Errors));
        var tower = World.Find("Tower_1")!.GetComponent<BuildingPieceCompressor>()!;
        var boulders = World.Find("Boulders_2")!.GetComponent<GenericObjectCompressor>()!;
        // The number of copies equals the entries summed over all groups, not the number of
        // groups. The fixed 7 below catches a file whose lines were lost on both sides of this
        // comparison.
        Assert.Equal(tower.Groups.Sum(g => g.YYawScale.Count), tower.Transform.ChildCount);
        Assert.Equal(7, tower.Transform.ChildCount);
        Assert.Equal(boulders.Items.Count, boulders.Transform.ChildCount);
        // Each stone of the tower stands on the one below it.
        var ys = Copies(tower).Select(t => t.Position.Y).ToList();
        // Sorting the heights must change nothing, so the copies rise in child order; equal
        // heights would also pass.
        Assert.Equal(ys.Order(), ys);
        Assert.All(Copies(tower), t => Assert.NotNull(t.GameObject.GetComponent<BoxCollider>()));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Allows 0.001 of distance for float rounding in positions and rotated vectors. Local scales
    /// are compared exactly instead.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 have)
    {
        Assert.True(Vector3.Distance(want, have) < 1e-3f, $"want {want}, have {have}");
    }
}
