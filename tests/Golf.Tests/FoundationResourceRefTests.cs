/*
 * Checks the typed resource references, which load an asset by path on demand and keep it until
 * cleared or destroyed. Each test boots a host whose content root is a temporary folder holding
 * one small file, and a counting loader turns that file into a texture. xUnit creates a new
 * instance per test, so folder and counter start afresh.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationResourceRefTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "golf-refs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Raised by the loader alone, so it tells a cached answer from a real load.
    /// </summary>
    private int _loads;

    public FoundationResourceRefTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures"));
        File.WriteAllText(Path.Combine(_dir, "textures", "Grass.cnt"), "x");
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so a folder that cannot be
        // deleted is left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private HeadlessHost Boot()
    {
        var host = FoundationTestHost.Boot(withClock: false, contentRoot: _dir);
        // The loader ignores the file's content, which is why a single letter is enough for a
        // texture file.
        Resources.RegisterLoader(".cnt", (_, key) => { _loads++; return new Texture(1, 1) { Name = key }; });
        return host;
    }

    [Fact]
    public void Loads_once_and_gives_the_same_instance_as_a_direct_load()
    {
        Boot();
        var r = new ResourceRefTexture2D("textures/Grass");
        Assert.True(r.HasData);
        var first = r.GetData();
        Assert.NotNull(first);
        Assert.Same(first, r.GetData());
        Assert.Same(first, Resources.Load<Texture>("textures/Grass"));
        Assert.Equal(1, _loads);
        Assert.Equal(typeof(Texture), r.GetTypeOf());
        Assert.Equal("textures/Grass", r.GetPath());
    }

    [Fact]
    public void Clear_makes_the_next_call_ask_the_store_again_and_a_destroyed_asset_reloads()
    {
        Boot();
        var r = new ResourceRefTexture2D("textures/Grass");
        var first = r.GetData()!;
        var replacement = new Texture(2, 2);
        Resources.Register("textures/Grass", replacement);
        Assert.Same(first, r.GetData());          // still cached
        r.Clear();
        Assert.Same(replacement, r.GetData());    // asked the store again
        Assert.True(first.Alive());               // clearing destroys nothing

        // The reference still holds the destroyed texture, so GetData has to check that its cached
        // asset is alive and not merely non-null.
        World.DestroyImmediate(replacement);
        var reloaded = r.GetData();
        Assert.True(reloaded.Alive());
        Assert.NotSame(replacement, reloaded);
    }

    [Fact]
    public void A_missing_or_empty_path_answers_null_and_is_retried_on_every_call()
    {
        var host = Boot();
        var empty = new ResourceRefGameObject();
        Assert.False(empty.HasData);
        Assert.Null(empty.GetData());

        var missing = new ResourceRefObject("templates/Missing");
        Assert.Null(missing.GetData());
        Assert.Null(missing.GetData());
        // Two failed calls leave one log line, yet the null is not cached: an asset registered
        // later is found.
        Assert.Equal(1, host.Log.Count("Resource 'templates/Missing' was not found."));
        var late = new Texture(1, 1);
        Resources.Register("templates/Missing", late);
        Assert.Same(late, missing.GetData());
    }

    [Fact]
    public void A_reference_of_the_wrong_kind_answers_null()
    {
        var host = Boot();
        var wrong = new ResourceRefGameObject("textures/Grass");
        Assert.Null(wrong.GetData());
        Assert.Contains(host.Log.Errors, e => e.Contains("textures/Grass"));
    }
}
