/*
 * Holds a uniquely named temp folder that chained With calls fill before Boot passes it to the
 * test host as its content root, and that Dispose deletes.
 */
namespace Engine.Tests;

/// <summary>A throw-away content folder: write files, then boot a host over it.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "golf-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFixture With(string relPath, string text)
    {
        var full = Path.Combine(Root, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public HeadlessHost Boot(Action? setup = null) => TestHost.Boot(setup, Root);

    public void Dispose()
    {
        // An I/O error while cleaning up is ignored, so it cannot fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
