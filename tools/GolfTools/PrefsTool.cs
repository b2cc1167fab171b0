/*
 * Runs a chain of preference commands against one folder. Booting the host with PrefsDir points
 * the static Prefs store at that folder, so it must happen before any command. Commands run left
 * to right until one fails, then a single Flush saves what they changed, and the exit code is 1 if
 * a command or the save failed.
 */
using System.Globalization;
using Engine;

namespace GolfTools;

/// <summary>
/// Reads and writes the preference file of a folder through the real store, as the game would:
/// `prefs DIR set KEY int|float|string VALUE ... get KEY ... delete KEY ... list`.
/// </summary>
public sealed class PrefsTool : ITool
{
    public string Name => "prefs";

    public string Help => "DIR (set KEY int|float|string VALUE | get KEY | delete KEY | clear | list | count KEY)...  read or change a preference folder (count: add 1 to KEY and save, forever, printing each saved value; a crash-safety aid)";

    public int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("prefs needs a folder. " + Help);
            return 1;
        }
        // Console echo is off; logged errors are printed to standard error after shutdown instead.
        var host = new HeadlessHost(new HostOptions { Headless = true, PrefsDir = args[0] }) { EchoToConsole = false };
        host.Boot();
        int rc = 0;
        // Here i stands on a command word, and each case moves it over its own operands.
        for (int i = 1; i < args.Length && rc == 0; i++)
        {
            switch (args[i])
            {
                // With DIR set K int 5, i is 1 and moves to 4, the value. Too few operands fail
                // the guard and reach the default case.
                case "set" when i + 3 < args.Length:
                    rc = Set(args[i + 1], args[i + 2], args[i + 3]);
                    i += 3;
                    break;
                case "get" when i + 1 < args.Length:
                    Console.WriteLine(Describe(args[++i]));
                    break;
                case "delete" when i + 1 < args.Length:
                    Prefs.DeleteKey(args[++i]);
                    break;
                case "clear":
                    Prefs.DeleteAll();
                    break;
                case "count" when i + 1 < args.Length:
                    Count(args[++i]);
                    break;
                case "list":
                    foreach (var k in Prefs.Snapshot().Keys.OrderBy(k => k, StringComparer.Ordinal)) Console.WriteLine(Describe(k));
                    break;
                default:
                    Console.Error.WriteLine($"prefs: cannot read '{args[i]}' here. {Help}");
                    rc = 1;
                    break;
            }
        }
        // Runs after a failed command too, so changes made before the bad argument are still
        // saved.
        Prefs.Flush();
        // Read before Shutdown, so both values describe the Flush just made.
        bool unsaved = Prefs.IsDirty;
        string? why = Prefs.NotSavedReason;
        host.Shutdown();
        foreach (var e in host.Log.Errors) Console.Error.WriteLine(e);
        if (unsaved && rc == 0)
        {
            Console.Error.WriteLine("prefs: the changes were not saved. " + why);
            rc = 1;
        }
        return rc;
    }

    /// <summary>Adds one to the key and saves, until the process is killed; a value is printed only once saved.</summary>
    private static void Count(string key)
    {
        // Only a failed save leaves this loop; Run then carries on with any remaining arguments.
        for (; ; )
        {
            Prefs.SetInt(key, Prefs.GetInt(key) + 1);
            Prefs.Flush();
            if (Prefs.IsDirty) { Console.Error.WriteLine("prefs: a save failed. " + Prefs.NotSavedReason); return; }
            Console.Out.WriteLine(Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
            // Pushes the number out at once, so a kill can't leave a saved and printed value stuck
            // in the buffer.
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// A value that doesn't parse fails its guard and lands in the default case with unknown types,
    /// so nothing is stored: "int" with 1.5 returns 1.
    /// </summary>
    private static int Set(string key, string type, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case "int" when int.TryParse(value, NumberStyles.Integer, inv, out int i): Prefs.SetInt(key, i); return 0;
            case "float" when float.TryParse(value, NumberStyles.Float, inv, out float f): Prefs.SetFloat(key, f); return 0;
            case "string": Prefs.SetString(key, value); return 0;
            default:
                Console.Error.WriteLine($"prefs: '{value}' is not a {type} value.");
                return 1;
        }
    }

    /// <summary>
    /// An absent key is described as "(none)" and doesn't count as a failure. Floats use "R" so the
    /// text parses back to the same value.
    /// </summary>
    private static string Describe(string key)
    {
        if (!Prefs.Snapshot().TryGetValue(key, out var v)) return $"{key} (none)";
        return v.Kind switch
        {
            PrefKind.Int => $"{key} int {v.Int.ToString(CultureInfo.InvariantCulture)}",
            PrefKind.Float => $"{key} float {v.Float.ToString("R", CultureInfo.InvariantCulture)}",
            _ => $"{key} string {v.Text}",
        };
    }
}
