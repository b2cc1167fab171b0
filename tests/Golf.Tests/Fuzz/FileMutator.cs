using System.Text;
using System.Text.RegularExpressions;

namespace Golf.Tests;

/// <summary>
/// Damages a real file the ways disks, editors and hostile hands do: flipped bits and bytes, truncation, inserted
/// tokens, numbers made huge, negative or NaN, values of another JSON kind, deep nesting, repeated lines and
/// spliced spans. Works on bytes (through Latin-1, one char per byte), so invalid UTF-8 survives.
/// Deterministic for a seed.
/// </summary>
public sealed partial class FileMutator
{
    private readonly Random _rnd;

    public FileMutator(int seed) { _rnd = new Random(seed); }

    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "-", "\\", "\\u", "\n", "\r\n", "#", "*", "=", "end", " ", "//", "/*",
        "\"$type\": ", "\"$ref\": ", "\"$id\": ", "\"$type\": 5, ", "{\"$id\": 1}", "{\"$ref\": \"templates/Tree\"}", "\u00ff", "\u00c3",
        "tiles\n", "legend\n", "heights\n", "prop P templates/Tree 1 1\n", "split 0 0 2 F\n", "9999*1 ", "=[", "yaw=NaN",
    };

    private static readonly string[] Numbers =
    {
        "1e39", "-1e39", "1e400", "-1e400", "2147483648", "-2147483649", "4294967296", "99999999999999999999999", "-1", "0", "-0",
        "NaN", "Infinity", "-Infinity", "1.5", "0.0000001", "257", "4097", "65536", "1e-400", "0x10", "1_000", "+1",
    };

    private static readonly string[] Kinds = { "7", "-3.5", "\"x\"", "\"\"", "[]", "{}", "null", "true", "[1, 2]", "{\"$type\": 5}", "[[[]]]", "\"7\"" };

    /// <summary>A damaged copy of the file and a short note of what was done, for a failure report.</summary>
    public (byte[] bytes, string what) Mutate(byte[] source)
    {
        var s = Encoding.Latin1.GetString(source);
        var what = new StringBuilder();
        int steps = 1 + _rnd.Next(3);
        for (int i = 0; i < steps; i++)
        {
            if (what.Length > 0) what.Append("; ");
            s = Step(s, what);
        }
        return (Encoding.Latin1.GetBytes(s), what.ToString());
    }

    private string Step(string s, StringBuilder what)
    {
        int pos = s.Length == 0 ? 0 : _rnd.Next(s.Length + 1);
        // Values of another kind get two shares: they are what slips past a JSON parser into the loaders.
        switch (_rnd.Next(11))
        {
            case 0 when s.Length > 0:
            {
                int p = Math.Min(pos, s.Length - 1), bit = _rnd.Next(8);
                what.Append($"bit {bit} flipped at {p}");
                return s[..p] + (char)((s[p] ^ (1 << bit)) & 0xFF) + s[(p + 1)..];
            }
            case 1 when s.Length > 0:
            {
                int p = Math.Min(pos, s.Length - 1), b = _rnd.Next(256);
                what.Append($"byte {b} at {p}");
                return s[..p] + (char)b + s[(p + 1)..];
            }
            case 2:
                what.Append($"cut at {pos}");
                return s[..pos];
            case 3:
            {
                var tok = Tokens[_rnd.Next(Tokens.Length)];
                what.Append($"'{Escape(tok)}' inserted at {pos}");
                return s.Insert(pos, tok);
            }
            case 4:
            {
                var m = NumberPattern().Matches(s);
                if (m.Count == 0) goto case 3;
                var hit = m[_rnd.Next(m.Count)];
                var n = Numbers[_rnd.Next(Numbers.Length)];
                what.Append($"number at {hit.Index} made {n}");
                return s[..hit.Index] + n + s[(hit.Index + hit.Length)..];
            }
            case 5:
            {
                int depth = 1 + _rnd.Next(3000);
                string open = _rnd.Next(2) == 0 ? "[" : "{\"a\": ";
                what.Append($"{depth} levels of '{open.Trim()}' at {pos}");
                return s.Insert(pos, string.Concat(Enumerable.Repeat(open, depth)));
            }
            case 6:
            case 10:
            {
                var m = ValuePattern().Matches(s);
                if (m.Count == 0) goto case 3;
                var g = m[_rnd.Next(m.Count)].Groups[1];
                var k = Kinds[_rnd.Next(Kinds.Length)];
                what.Append($"value at {g.Index} made {k}");
                return s[..g.Index] + k + s[(g.Index + g.Length)..];
            }
            case 7:
            {
                int len = Math.Min(1 + _rnd.Next(64), s.Length - pos);
                what.Append($"{len} bytes deleted at {pos}");
                return s.Remove(pos, len);
            }
            case 8:
            {
                var lines = s.Split('\n').ToList();
                int li = _rnd.Next(lines.Count), times = 1 + (_rnd.Next(4) == 0 ? _rnd.Next(6000) : _rnd.Next(4));
                // Enough to pass every count bound; a line already grown by other steps stays under a megabyte or so.
                times = Math.Max(1, Math.Min(times, 1_000_000 / (lines[li].Length + 1)));
                what.Append($"line {li + 1} repeated {times} times");
                lines.InsertRange(li, Enumerable.Repeat(lines[li], times));
                return string.Join('\n', lines);
            }
            case 9:
            {
                if (s.Length == 0) goto case 3;
                int from = _rnd.Next(s.Length), len = Math.Min(1 + _rnd.Next(200), s.Length - from);
                what.Append($"{len} bytes from {from} copied to {pos}");
                return s.Insert(pos, s.Substring(from, len));
            }
            default: goto case 3;
        }
    }

    private static string Escape(string t) => t.Replace("\n", "\\n").Replace("\r", "\\r");

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberPattern();

    // A value after a colon or in a list, not a key (a key is followed by its colon).
    [GeneratedRegex(@"[:\[,]\s*(""(?:[^""\\\n]|\\.)*""|-?\d[\d.eE+-]*|true|false|null)(?!\s*:)")]
    private static partial Regex ValuePattern();
}
