using System.Globalization;

namespace Golf;

/// <summary>Line and token reader shared by the hole and palette parsers; every token knows its line and column.</summary>
internal sealed class HoleText
{
    internal readonly record struct Token(string Text, int Line, int Column);

    internal readonly record struct TextLine(int Number, string Raw, Token[] Tokens);

    private readonly List<TextLine> _lines = new();
    private int _pos;

    public HoleText(string file, string text)
    {
        File = file;
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            string line = raw[i];
            int hash = line.IndexOf('#');
            string body = hash >= 0 ? line[..hash] : line;
            var toks = new List<Token>();
            int c = 0;
            while (c < body.Length)
            {
                while (c < body.Length && char.IsWhiteSpace(body[c])) c++;
                int start = c;
                while (c < body.Length && !char.IsWhiteSpace(body[c])) c++;
                if (c > start) toks.Add(new Token(body[start..c], i + 1, start + 1));
            }
            if (toks.Count > 0) _lines.Add(new TextLine(i + 1, body, toks.ToArray()));
        }
        LastLine = raw.Length;
        while (LastLine > 1 && raw[LastLine - 1].Trim().Length == 0) LastLine--;
    }

    public string File { get; }
    public int LastLine { get; }

    public bool AtEnd => _pos >= _lines.Count;

    public TextLine Next() => _lines[_pos++];

    public TextLine Peek() => _lines[_pos];

    public HoleFormatException Error(int line, int col, string problem) => new(File, line, col, problem);

    public HoleFormatException Error(Token t, string problem) => new(File, t.Line, t.Column, problem);

    public float Float(Token t)
    {
        if (float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw Error(t, $"'{t.Text}' is not a number");
    }

    public int Int(Token t)
    {
        if (int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw Error(t, $"'{t.Text}' is not a whole number");
    }

    /// <summary>The line's tokens after the keyword, checked for count; the error points just past the last token.</summary>
    public Token[] Args(TextLine l, int min, int max, string usage)
    {
        var args = l.Tokens[1..];
        if (args.Length < min || args.Length > max)
        {
            var last = l.Tokens[^1];
            int col = args.Length < min ? last.Column + last.Text.Length + 1 : args[max].Column;
            throw Error(l.Number, col, $"expected '{usage}'");
        }
        return args;
    }

    /// <summary>Lines up to the matching 'end', for a block opened on the given line.</summary>
    public List<TextLine> Block(TextLine opener)
    {
        var body = new List<TextLine>();
        while (!AtEnd)
        {
            var l = Next();
            if (l.Tokens.Length == 1 && l.Tokens[0].Text == "end") return body;
            body.Add(l);
        }
        throw Error(opener.Number, opener.Tokens[0].Column, $"'{opener.Tokens[0].Text}' block has no 'end'");
    }

    public static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same float: heights must survive a rewrite to the last bit.</summary>
    public static string Exact(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads numbers into <paramref name="into"/>, expanding "N*V" into N copies of V.</summary>
    public void Values(IEnumerable<Token> tokens, List<float> into)
    {
        foreach (var tok in tokens)
        {
            int star = tok.Text.IndexOf('*');
            if (star > 0)
            {
                var n = new Token(tok.Text[..star], tok.Line, tok.Column);
                var v = new Token(tok.Text[(star + 1)..], tok.Line, tok.Column + star + 1);
                int count = Int(n);
                if (count <= 0 || count > 10000) throw Error(n, "a repeat count must be 1 or more");
                float f = Float(v);
                for (int k = 0; k < count; k++) into.Add(f);
            }
            else into.Add(Float(tok));
        }
    }

    /// <summary>Writes values with runs of three or more as "N*V", the form <see cref="Values"/> reads.</summary>
    public static void AppendRuns(System.Text.StringBuilder sb, IReadOnlyList<float> values)
    {
        int x = 0;
        while (x < values.Count)
        {
            float v = values[x];
            int run = 1;
            while (x + run < values.Count && values[x + run].Equals(v)) run++;
            sb.Append(' ');
            if (run > 2) sb.Append(run).Append('*');
            else run = 1;
            sb.Append(Exact(v));
            x += run;
        }
    }
}
