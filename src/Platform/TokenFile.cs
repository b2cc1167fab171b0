namespace Engine.Platform;

/// <summary>
/// A player's token for one service, kept in its progress folder: readable by the owner only, written atomically,
/// never logged.
/// </summary>
public static class TokenFile
{
    /// <summary>"service.token" for the embedded service; servers get a file of their own, named by their address.</summary>
    public static string PathFor(string folder, string location)
    {
        if (location == "embedded") return Path.Combine(folder, "service.token");
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(location)))[..12].ToLowerInvariant();
        return Path.Combine(folder, $"service-{hash}.token");
    }

    public static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var t = File.ReadAllText(path).Trim();
            return t.Length > 0 ? t : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static void Write(string path, string token)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        using (var w = new StreamWriter(f)) w.Write(token);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
