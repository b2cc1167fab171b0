/*
 * Runs one command against the game service and returns an exit code. Run separates options from
 * command words, resolves the settings and picks one of two paths: Inspect opens the embedded
 * service's database and prints rows, while Act connects a client, signs in and then plays. In
 * Act, Duel and Spin, the client calls that answer by callback are started inside ReplyPump.Await,
 * which hands back a result to test in line. Failed results go through Fail, and Run catches a
 * ServiceException.
 */
using System.Text;
using Engine;
using Engine.Platform;

namespace GolfTools;

/// <summary>
/// Inspects the machine's game service and acts in it as a player, through the same client the game uses:
/// `service [--db PATH] players|matches [PLAYER]|snapshots|leaderboards [BOARD]|events [PLAYER]`, and
/// `service [--player P] [--device D] [--prefs-dir DIR] [--url URL] signin|invite OPPONENT|automatch|accept MATCH|
/// turn MATCH [TEXT] [NEXT]|duel MATCH OPPONENT TURNS|spin`.
/// </summary>
public sealed class ServiceTool : ITool
{
    public string Name => "service";

    public string Help => "players | matches [PLAYER] | snapshots | leaderboards [BOARD] | events [PLAYER] | [--player P --prefs-dir DIR] signin | invite OPP | " +
                          "automatch | accept MATCH | turn MATCH [TEXT] [NEXT] | duel MATCH OPP TURNS   inspect or drive the game service";

    /// <summary>
    /// Limits a single reply, not a whole command: Duel and Spin pass it anew for each call they
    /// make.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    public int Run(string[] args)
    {
        string? player = null, device = null, prefs = null, url = null, db = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i past the value so the loop doesn't also take it as a command word. An
            // option that comes last yields null, the same as leaving it out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--player": player = Next(); break;
                case "--device": device = Next(); break;
                case "--prefs-dir": prefs = Next(); break;
                case "--url": url = Next(); break;
                case "--db": db = Next(); break;
                // Options may stand anywhere between the words: `invite --player ann bob` leaves
                // "invite", "bob" here, so positions in rest count from the command itself.
                default: rest.Add(args[i]); break;
            }
        }
        if (rest.Count == 0) { Console.Error.WriteLine("service needs a command. " + Help); return 1; }
        var settings = ServiceSettings.Resolve(player, device, prefs, HostOptions.DataDirectory(), url, db);
        try
        {
            // The five reading words need no sign-in. Every other word goes to Act, so an unknown
            // command is reported there, after connecting and signing in.
            return rest[0] switch
            {
                "players" or "matches" or "snapshots" or "leaderboards" or "events" => Inspect(settings, rest),
                _ => Act(settings, rest),
            };
        }
        catch (ServiceException e) { Console.Error.WriteLine($"{e.Error}: {e.Message}"); return 1; }
    }

    private static int Inspect(ServiceSettings settings, List<string> rest)
    {
        // Inspect reads a database file directly, which a configured server URL rules out.
        if (settings.ServerUrl != null) { Console.Error.WriteLine("Inspection reads the embedded service's file; unset GOLF_SERVICE_URL."); return 1; }
        var store = EmbeddedTransport.OpenStore(settings.DatabasePath);
        string? arg = rest.Count > 1 ? rest[1] : null;
        switch (rest[0])
        {
            case "players":
                foreach (var p in ServiceInspector.Players(store)) Console.WriteLine($"{p.Name}\t{p.DisplayName}");
                break;
            case "matches":
                foreach (var m in ServiceInspector.Matches(store, arg))
                    Console.WriteLine($"{m.Id}\t{m.Status}\tturn: {m.Current ?? "-"}\tversion {m.Version}\t{m.Bytes} bytes\t{m.Participants}");
                break;
            case "snapshots":
                foreach (var s in ServiceInspector.Snapshots(store))
                    Console.WriteLine($"{s.Player}\t{s.Name}\tversion {s.Version}\tplayed {s.PlayedTime}\t{s.Bytes} bytes\tfrom {s.Device}" +
                                      (s.PendingConflicts > 0 ? $"\t{s.PendingConflicts} unresolved conflict(s)" : ""));
                break;
            case "events":
                foreach (var e in ServiceInspector.Events(store, arg))
                    Console.WriteLine($"{e.Player}\t{e.Device}\t{e.Event}" + (e.Value is double v ? "\t" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
                break;
            // Run lets five words through and four have their own case, so this one handles
            // "leaderboards". Without a BOARD it walks the list of boards from the store.
            default:
                var boards = arg != null ? new[] { arg } : ServiceInspector.Leaderboards(store);
                foreach (var b in boards)
                {
                    Console.WriteLine(b);
                    foreach (var e in ServiceInspector.Scores(store, b, 100)) Console.WriteLine($"  {e.Rank}\t{e.Player}\t{e.Value}");
                }
                break;
        }
        return 0;
    }

    private static int Act(ServiceSettings settings, List<string> rest)
    {
        // The client posts its replies to the same pump that Await waits on, so one pump must
        // serve the connection and all calls made over it.
        var pump = new ReplyPump();
        using var client = settings.Connect(pump.Post, Console.Error.WriteLine, TimeSpan.Zero);
        // Sign-in comes before the command is looked at; if it fails, nothing else is sent.
        var signIn = pump.Await<ServicePlayer>(d => client.SignIn(d), Wait);
        if (!signIn.Success) return Fail(signIn);
        var turns = client.TurnBased;
        // A missing argument becomes a BadRequest exception instead of an index error: `invite`
        // alone has rest.Count 1, so Arg(1) throws and Run prints the message and returns 1.
        string Arg(int i) => i < rest.Count ? rest[i] : throw new ServiceException(ServiceError.BadRequest, $"'{rest[0]}' needs more arguments.");
        switch (rest[0])
        {
            case "signin":
                Console.WriteLine($"signed in as {signIn.Value!.Name} on {client.Device} ({client.Location})");
                return 0;
            case "invite":
            case "automatch":
                var request = rest[0] == "invite" ? new MatchRequest(new[] { Arg(1) }, false) : new MatchRequest(Array.Empty<string>(), true);
                var made = pump.Await<TurnBasedMatch>(d => turns.CreateMatch(request, d), Wait);
                if (!made.Success) return Fail(made);
                Console.WriteLine(made.Value!.Id);
                return 0;
            case "accept":
                var accepted = pump.Await<TurnBasedMatch>(d => turns.AcceptInvitation(Arg(1), d), Wait);
                return accepted.Success ? 0 : Fail(accepted);
            case "turn":
                var text = rest.Count > 2 ? rest[2] : "";
                // Without NEXT the player names itself and keeps the turn: `turn M hi` passes
                // settings.Player, `turn M hi bob` passes bob. NEXT is positional, so it needs a
                // TEXT before it.
                var next = rest.Count > 3 ? rest[3] : settings.Player;
                var taken = pump.Await<TurnBasedMatch>(d => turns.TakeTurn(Arg(1), Encoding.UTF8.GetBytes(text), next, d), Wait);
                if (!taken.Success) return Fail(taken);
                Console.WriteLine($"turn taken; version {taken.Value!.Version}, next: {taken.Value.CurrentParticipant ?? "open seat"}");
                return 0;
            case "duel":
                return Duel(pump, turns, settings.Player, Arg(1), Arg(2), int.Parse(Arg(3), System.Globalization.CultureInfo.InvariantCulture));
            case "spin":
                return Spin(pump, turns, settings.Player);
            default:
                Console.Error.WriteLine($"Unknown service command '{rest[0]}'. {new ServiceTool().Help}");
                return 1;
        }
    }

    /// <summary>Plays TURNS turns against the opponent: each adds one line "PLAYER N" to the match data and hands over.</summary>
    private static int Duel(ReplyPump pump, ITurnBasedService turns, string me, string matchId, string opponent, int count)
    {
        int done = 0;
        // Bounds the whole duel in case the opponent stops playing. It is tested between rounds,
        // so a call already under way may end after it.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
        while (done < count && DateTime.UtcNow < deadline)
        {
            // Loads the match afresh each round, because the opponent's move changes both whose
            // turn it is and the data to extend.
            var m = pump.Await<TurnBasedMatch>(d => turns.LoadMatch(matchId, d), Wait);
            if (!m.Success) return Fail(m);
            if (m.Value!.Status != MatchStatus.Active) { Console.Error.WriteLine("The match ended."); return 1; }
            // Polls with a short sleep until the turn comes back; these rounds don't count towards
            // done.
            if (!m.Value.IsMyTurn) { Thread.Sleep(2); continue; }
            // Keeps all earlier lines and appends one: with me "ann" and done 1, the data gains
            // "ann 2". Missing data counts as no lines yet.
            var data = Encoding.UTF8.GetString(m.Value.Data ?? Array.Empty<byte>()) + $"{me} {done + 1}\n";
            var t = pump.Await<TurnBasedMatch>(d => turns.TakeTurn(matchId, Encoding.UTF8.GetBytes(data), opponent, d), Wait);
            if (!t.Success) return Fail(t);
            done++;
        }
        Console.WriteLine($"{me} took {done} turns");
        // Success means all requested turns were taken; running into the deadline gives 1. A count
        // of zero skips the loop and gives 0.
        return done == count ? 0 : 1;
    }

    /// <summary>Takes turns in a match of its own as fast as it can, each storing its number (for kill tests).</summary>
    private static int Spin(ReplyPump pump, ITurnBasedService turns, string me)
    {
        var made = pump.Await<TurnBasedMatch>(d => turns.CreateMatch(new MatchRequest(Array.Empty<string>(), true), d), Wait);
        if (!made.Success) return Fail(made);
        Console.WriteLine(made.Value!.Id);
        // Flushed before the endless loop, so that whoever started the process has the match id
        // even if it is killed later.
        Console.Out.Flush();
        for (long n = 1; ; n++)
        {
            // Naming itself as next lets the player move again at once. The data is replaced by
            // the 8 bytes of n, so what is stored after a kill tells which turn was last kept. The
            // loop ends only through a failed result or an exception.
            var t = pump.Await<TurnBasedMatch>(d => turns.TakeTurn(made.Value.Id, BitConverter.GetBytes(n), me, d), Wait);
            if (!t.Success) return Fail(t);
        }
    }

    private static int Fail<T>(ServiceResult<T> r)
    {
        Console.Error.WriteLine($"{r.Error}: {r.Message}");
        // Exit code 3 lets a calling script tell a turn taken too early from other failures, which
        // give 1.
        return r.Error == ServiceError.NotYourTurn ? 3 : 1;
    }
}
