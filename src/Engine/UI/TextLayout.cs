using System.Text;

namespace Engine;

/// <summary>
/// Breaks a string into lines that fit a width: at spaces, after hyphens, between any two CJK characters, and
/// inside a word only when the word alone is wider than the line. A newline always breaks. The line list is
/// reused, so laying out the same text again allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public struct Line
    {
        public int Start, End;   // char indices, End exclusive, trailing spaces left out
        public float Width;
    }

    public readonly List<Line> Lines = new();
    public float Widest;

    public void Layout(string text, FontSet font, float size, float maxWidth, bool wrap)
    {
        Lines.Clear();
        Widest = 0;
        if (string.IsNullOrEmpty(text)) return;
        if (!wrap || !(maxWidth > 0)) maxWidth = float.PositiveInfinity;
        int lineStart = 0, i = 0;
        float width = 0;
        int breakAt = -1;           // index after which the line may break
        float widthAtBreak = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int n);
            if (cp == '\n')
            {
                AddLine(text, lineStart, i, font, size);
                i += n; lineStart = i; width = 0; breakAt = -1;
                continue;
            }
            if (cp == '\r') { i += n; continue; }
            float adv = font.Advance(cp, size);
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            if (!space && width + adv > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    AddLine(text, lineStart, breakAt, font, size);
                    lineStart = SkipSpaces(text, breakAt);
                }
                else
                {
                    AddLine(text, lineStart, i, font, size);
                    lineStart = i;
                }
                i = lineStart; width = 0; breakAt = -1;
                continue;
            }
            width += adv;
            i += n;
            if (space || cp == '-' || IsCjk(cp) || (i < text.Length && IsCjk(CodepointAt(text, i, out _))))
            {
                breakAt = i;
                widthAtBreak = width;
            }
        }
        if (lineStart < text.Length || Lines.Count == 0 || text[^1] == '\n') AddLine(text, lineStart, text.Length, font, size);
        _ = widthAtBreak;
    }

    private static int SkipSpaces(string s, int i)
    {
        while (i < s.Length && (s[i] == ' ' || s[i] == '\t' || s[i] == '\u3000')) i++;
        return i;
    }

    private void AddLine(string text, int start, int end, FontSet font, float size)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\t' || text[end - 1] == '\u3000')) end--;
        float w = 0;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int n);
            if (cp != '\r') w += font.Advance(cp, size);
            i += n;
        }
        Lines.Add(new Line { Start = start, End = end, Width = w });
        if (w > Widest) Widest = w;
    }

    internal static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>The distinct codepoints of a text (for font loading).</summary>
    internal static IEnumerable<int> Codepoints(string s)
    {
        foreach (var r in s.EnumerateRunes()) yield return r.Value;
    }
}
