using Engine;
using Engine.Platform;
using Golf;

namespace Golf.Tests;

/// <summary>
/// One player of an online match in a real window of the game, as a child process of the two-window match test:
/// the game's own boot, then a small driver that walks the title and lobby and plays its turns.
/// <c>dotnet Golf.Tests.dll match-player NAME OPPONENT RESULT [pause-at-HOLE] [pictures-DIR] -- GAME OPTIONS</c>.
/// The player whose name sorts first invites the other unless a match between them is already listed (a restart).
/// </summary>
internal static class MatchWindowPlayer
{
    public const string Verb = "match-player";

    public static int Main(string[] args)
    {
        if (args.Length < 4 || args[0] != Verb)
        {
            Console.Error.WriteLine($"usage: {Verb} NAME OPPONENT RESULT [pause-at-HOLE] [pictures-DIR] -- GAME OPTIONS");
            return 64;
        }
        int split = Array.IndexOf(args, "--");
        var own = split < 0 ? args[1..] : args[1..split];
        var gameArgs = split < 0 ? Array.Empty<string>() : args[(split + 1)..];
        var driver = new MatchDriverSettings { Player = own[0], Opponent = own[1], ResultFile = own[2] };
        foreach (var a in own.Skip(3))
        {
            if (a.StartsWith("pause-at-")) driver.PauseAtHole = int.Parse(a["pause-at-".Length..]);
            else if (a.StartsWith("pictures-")) driver.PicturesDir = a["pictures-".Length..];
        }
        var options = CommandLine.Prepare(gameArgs, GolfGame.RegisterContent, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        return new WindowHost().Run(options, o =>
        {
            GolfGame.Boot(o);
            var go = new GameObject("MatchDriver");
            World.DontDestroyOnLoad(go);
            go.AddComponent<MatchWindowDriver>().Settings = driver;
        });
    }
}

internal sealed class MatchDriverSettings
{
    public string Player = "", Opponent = "", ResultFile = "";
    /// <summary>The hole (1 to 9) on whose tee the driver stops, waiting to be killed; 0: never.</summary>
    public int PauseAtHole;
    public string? PicturesDir;

    /// <summary>Strokes on each hole: the inviter alternates 1 and 2, the invitee 2 and 1 (13 against 14).</summary>
    public int Plan(int hole) => string.CompareOrdinal(Player, Opponent) < 0 ? 1 + hole % 2 : 2 - hole % 2;
}
