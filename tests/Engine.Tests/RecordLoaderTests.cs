/*
 * Loads hand-written record files through Resources.Load and checks both the object that comes
 * back and the lines left in the host's log. ClubRecord holds the shapes of value to bind, and
 * several of its defaults differ from zero, so a kept default can be told from a cleared field. A
 * test writes its files with ContentFixture, boots a host on them, and only then loads by path,
 * without the .rec.json ending. Bad content is expected to show as a log line rather than an
 * exception.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public enum Surface { Fairway, Rough, Sand }

/// <summary>
/// Keys in the JSON match these member names, so renaming one here breaks the files written inside
/// the tests. A file may name the class as ClubRecord or as Engine.Tests.ClubRecord.
/// </summary>
[ContentRecord]
public sealed class ClubRecord
{
    public string Title = "";
    public float Power = 1f;
    public int Loft;
    public bool Putter;
    public Surface BestOn;
    public Vector3 Offset;
    public Quaternion Tilt = Quaternion.Identity;
    public Color Tint = Color.White;
    public AnimationCurve? Falloff;
    public float[] Steps = Array.Empty<float>();
    public List<string> Tags = new();
    public ClubRecord? Next;
    public List<ClubRecord> Family = new();
    public Grip Grip = new();
    /// <summary>
    /// The declared type gives the loader nothing to go on, so the nested "$type" picks the class;
    /// a refused name leaves this null.
    /// </summary>
    public object? Payload;
    public int Weight { get; set; } = 7;
    /// <summary>
    /// Private, yet filled from the key "_secret" because of the attribute; Secret lets a test read
    /// the result.
    /// </summary>
    [Serialize] private int _secret = 3;
    public int Secret => _secret;
}

/// <summary>
/// Without ContentRecord this class can be filled as the value of a Grip field, but a file that
/// names it in "$type" is refused, at the top level and inside Payload.
/// </summary>
public sealed class Grip
{
    public string Material = "rubber";
    public float Size = 1f;
}

/// <summary>
/// The type argument must be content as well: a Box of ClubRecord loads, while a Box of HostOptions
/// or FileInfo is refused.
/// </summary>
[ContentRecord]
public sealed class Box<T>
{
    public T? Item;
}

public class RecordLoaderTests
{
    [Fact]
    public void BindsEveryKindOfFieldAndInternsReferences()
    {
        // Driver ends with a comma before its closing brace, which must parse without a log line.
        // The two files refer to each other, and Driver lists itself in Family, so binding has to
        // cope with cycles.
        using var c = new ContentFixture()
            .With("records/Driver.rec.json", """
            {
              // comments are allowed in hand-written content
              "$type": "ClubRecord",
              "Title": "Driver", "Power": 2.5, "Loft": 9, "Putter": false, "BestOn": "Rough",
              "Offset": [1, 2, 3], "Tilt": [0, 90, 0], "Tint": "#FF000080",
              "Falloff": [[0, 1, -1], [1, 0, -1, -1]],
              "Steps": [0.5, 1], "Tags": ["long", "wood"],
              "Next": {"$ref": "records/Wood"},
              "Family": [{"$ref": "records/Wood"}, {"$ref": "records/Driver"}],
              "Grip": {"Size": 2},
              "Weight": 9, "_secret": 11,
            }
            """)
            .With("records/Wood.rec.json", """{"$type": "Engine.Tests.ClubRecord", "Title": "Wood", "Next": {"$ref": "records/Driver"}, "Tint": [0, 1, 0]}""");
        var host = c.Boot();
        var d = Resources.Load<ClubRecord>("records/Driver")!;
        var w = Resources.Load<ClubRecord>("records/Wood")!;
        Assert.Empty(host.Log.Errors);
        Assert.Equal(("Driver", 2.5f, 9, Surface.Rough), (d.Title, d.Power, d.Loft, d.BestOn));
        Assert.Equal(new Vector3(1, 2, 3), d.Offset);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, d.Tilt).X, 3);   // yaw 90 turns forward to +X
        // The alpha pair comes last: 80 in hex is 128, so alpha is 128 / 255, about 0.5. Wood
        // gives three numbers instead, and its alpha becomes 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), d.Tint);
        Assert.Equal(new Color(0, 1, 0, 1), w.Tint);
        Assert.Equal(0.5f, d.Falloff!.Evaluate(0.5f), 3);
        Assert.Equal(new[] { 0.5f, 1f }, d.Steps);
        Assert.Equal(new[] { "long", "wood" }, d.Tags);
        Assert.Equal(("rubber", 2f), (d.Grip.Material, d.Grip.Size));
        Assert.Equal((9, 11), (d.Weight, d.Secret));
        // One instance per path, cycles included.
        Assert.Same(w, d.Next);
        Assert.Same(d, w.Next);
        Assert.Same(w, d.Family[0]);
        Assert.Same(d, d.Family[1]);
    }

    [Fact]
    public void BadFieldsAreLoggedWithFileRecordAndFieldAndKeepTheirDefaults()
    {
        using var c = new ContentFixture().With("records/Bad.rec.json", """
            {"$type": "ClubRecord", "Title": "ok", "Power": "strong", "BestOn": "Ice", "Offset": [1, 2],
             "Colour": 3, "Tint": "#12", "Next": {"$ref": "records/Nowhere"}, "Steps": [1, "x"], "Loft": 2.5, "Weight": 5,
             "Grip": {"Material": "cork", "Size": "big"}, "Family": [{"$type": "ClubRecord"}, {"$type": "ClubRecord", "Grip": {"Size": false}}]}
            """);
        var host = c.Boot();
        var r = Resources.Load<ClubRecord>("records/Bad")!;
        Assert.NotNull(r);
        // Power, BestOn, Offset, Tint and Loft hold their defaults; 2.5 is refused for the int
        // Loft rather than rounded. Weight comes after them in the file and still gets its 5.
        Assert.Equal(("ok", 1f, Surface.Fairway, Vector3.Zero, Color.White, 0, 5), (r.Title, r.Power, r.BestOn, r.Offset, r.Tint, r.Loft, r.Weight));
        Assert.Null(r.Next);
        // One bad item drops the whole list: the good 1 before "x" is not kept.
        Assert.Empty(r.Steps);
        var errors = host.Log.Errors.ToList();
        // The quote and colon after the name pin the whole field path, and Single fails on a
        // second line for the same field. Colour is listed because an unknown key is logged too.
        foreach (var field in new[] { "Power", "BestOn", "Offset", "Colour", "Tint", "Next", "Steps", "Loft" })
            Assert.Single(errors, e => e.StartsWith($"Content file 'records/Bad.rec.json', record ClubRecord, field '{field}':"));
        Assert.Contains(errors, e => e.Contains("'Ice' is not a Surface"));
        // Errors inside nested values name the record and the whole path; the rest of the nested value binds.
        Assert.Equal(("cork", 1f), (r.Grip.Material, r.Grip.Size));
        Assert.Single(errors, e => e.StartsWith("Content file 'records/Bad.rec.json', record ClubRecord, field 'Grip.Size': expected a number"));
        Assert.Single(errors, e => e.StartsWith("Content file 'records/Bad.rec.json', record ClubRecord, field 'Family[1].Grip.Size':"));
        // A bad value deep inside an item does not cost the item, unlike the bad number directly
        // in Steps.
        Assert.Equal(2, r.Family.Count);
    }

    /// <summary>
    /// Rows go from text that is not JSON, through JSON of the wrong shape, to type names that must
    /// be turned down. The cut-off Box`1[[ checks that a malformed generic name also ends as a log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\": \"ClubRecord\",\n  \"Title\": }", "Content file 'records/X.rec.json' is not valid JSON at line 2, position")]
    [InlineData("", "Content file 'records/X.rec.json' is not valid JSON at line 1, position 1")]
    [InlineData("[1, 2]", "Content file 'records/X.rec.json' must hold one record object")]
    [InlineData("{\"Title\": \"a\"}", "Content file 'records/X.rec.json' does not name its record type")]
    [InlineData("{\"$type\": \"NoSuchRecord\"}", "Content file 'records/X.rec.json' names the record type 'NoSuchRecord'")]
    [InlineData("{\"$type\": \"System.Diagnostics.Process\"}", "Content file 'records/X.rec.json' names the record type 'System.Diagnostics.Process'")]
    [InlineData("{\"$type\": 5}", "Content file 'records/X.rec.json' does not name its record type")]
    // Host options have a parameterless constructor but are no content: once a record file could make one.
    [InlineData("{\"$type\": \"HostOptions\"}", "Content file 'records/X.rec.json' names the record type 'HostOptions', which is not a known record class.")]
    [InlineData("{\"$type\": \"Engine.Tests.Grip\"}", "Content file 'records/X.rec.json' names the record type 'Engine.Tests.Grip'")]
    [InlineData("{\"$type\": \"Engine.Tests.Box`1[[Engine.HostOptions, Engine]]\"}", "Content file 'records/X.rec.json' names the record type 'Engine.Tests.Box`1")]
    [InlineData("{\"$type\": \"Engine.Tests.Box`1[[System.IO.FileInfo, System.IO.FileSystem]]\"}", "Content file 'records/X.rec.json' names the record type 'Engine.Tests.Box`1")]
    [InlineData("{\"$type\": \"Engine.Tests.Box`1[[\"}", "Content file 'records/X.rec.json' names the record type 'Engine.Tests.Box`1[[")]
    public void FilesThatCannotBeReadGiveNullAndOneLine(string text, string expected)
    {
        using var c = new ContentFixture().With("records/X.rec.json", text);
        var host = c.Boot();
        Assert.Null(Resources.Load<ClubRecord>("records/X"));
        // The second load must give null again without logging again, or the Single below fails.
        Assert.Null(Resources.Load<ClubRecord>("records/X"));
        Assert.Single(host.Log.Errors);
        Assert.StartsWith(expected, host.Log.Errors.Single());
    }

    [Theory]
    [InlineData("\"Grip\": {\"$type\": 7}", "field 'Grip': \"$type\" takes a type name, not the number 7.")]
    [InlineData("\"Payload\": {\"$type\": \"HostOptions\"}", "field 'Payload': 'HostOptions' is not a known Object type.")]
    [InlineData("\"Payload\": {\"$type\": \"Engine.Tests.Grip\"}", "field 'Payload': 'Engine.Tests.Grip' is not a known Object type.")]
    [InlineData("\"Family\": [{\"$type\": [\"ClubRecord\"]}]", "field 'Family': item 0: \"$type\" takes a type name, not a list")]
    [InlineData("\"Payload\": {\"$type\": \"Flag\"}", "field 'Payload': a Flag is given as {\"$ref\": \"path\"} or {\"$id\": n}, not made in place.")]
    public void NestedTypeNamesMustBeTextAndContentTypes(string field, string expected)
    {
        // With $$ only doubled braces insert a value, so single ones are plain JSON and the last
        // brace closes the record.
        using var c = new ContentFixture().With("records/N.rec.json", $$"""{"$type": "ClubRecord", "Title": "kept", {{field}}}""");
        var host = c.Boot();
        var r = Resources.Load<ClubRecord>("records/N")!;
        Assert.Equal(("kept", null), (r.Title, r.Payload));
        Assert.StartsWith("Content file 'records/N.rec.json', record ClubRecord, " + expected, host.Log.Errors.Single());
    }

    [Fact]
    public void GenericRecordsTakeContentTypesAsArguments()
    {
        using var c = new ContentFixture()
            .With("records/B.rec.json", """{"$type": "Engine.Tests.Box`1[[Engine.Tests.ClubRecord, Engine.Tests]]", "Item": {"Title": "boxed"}}""")
            .With("records/P.rec.json", """{"$type": "ClubRecord", "Payload": {"$type": "Engine.Tests.Box`1[[Engine.Tests.ClubRecord, Engine.Tests]]"}}""");
        var host = c.Boot();
        // Item names no type in the file; the type argument supplies it.
        Assert.Equal("boxed", Resources.Load<Box<ClubRecord>>("records/B")!.Item!.Title);
        Assert.IsType<Box<ClubRecord>>(Resources.Load<ClubRecord>("records/P")!.Payload);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void MissingPathLogsOnceAndGivesNull()
    {
        using var c = new ContentFixture();
        var host = c.Boot();
        Assert.Null(Resources.Load<ClubRecord>("records/Missing"));
        Assert.Null(Resources.Load<ClubRecord>("records/Missing"));
        Assert.Equal(1, host.Log.Count("Resource 'records/Missing' was not found."));
    }
}
