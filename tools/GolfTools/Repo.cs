/*
 * Finds the repository by climbing parent directories until one holds Golf.slnx, and derives the
 * content folder from it; each access searches the disk again.
 */
namespace GolfTools;

/// <summary>Where the repository and its content folder are, found from the working directory upwards.</summary>
internal static class Repo
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
            // Reached when no ancestor of the working directory has the file, so a start from
            // elsewhere can still succeed.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
            throw new InvalidOperationException("Run inside the repository: Golf.slnx was not found.");
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
